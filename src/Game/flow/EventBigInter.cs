/*
 * Carries a BigInteger through the event bus, as OfflineReward does.
 */
using System.Numerics;

namespace FortuneMerge.Game.Flow;

public sealed class EventBigInter : EventArgBase
{
    public EventBigInter(BigInteger value) => Value = value;

    public BigInteger Value { get; set; }
}
