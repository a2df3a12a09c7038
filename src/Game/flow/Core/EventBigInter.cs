/*
 * Carries a BigInteger through the event bus, without fixed-width overflow.
 */
using System.Numerics;

namespace FortuneMerge.Game.Flow.Core;

public sealed class EventBigInter : EventArgBase
{
    public EventBigInter(BigInteger value) => Value = value;

    public BigInteger Value { get; set; }
}
