using FortuneMerge.Engine;

namespace FortuneMerge.Game.Res;

/// <summary>Marks an object the pool owns; the pool sets <see cref="mIsMangerDestroy"/> just before it destroys one.</summary>
public sealed class Check : Component
{
    public bool mIsMangerDestroy;
    public string mStrInfo = "请勿私自销毁对象，必须走UIManager的销毁： ";

    public void Init(string info) => mStrInfo = info;
}
