using FortuneMerge.Engine;
using FortuneMerge.Game.UI;

namespace FortuneMerge.Game.Net;

/// <summary>The login panel of the first start: agreement check, visitor start, WeChat login, documents.</summary>
public sealed class pkUILoginPanel : UIBase
{
    public const string TemplateName = "pkUILoginPanel";

    public override bool ClosesOnBack => false;

    public static GameObject Create(Host host)
    {
        var go = host.CreateObject(TemplateName);
        go.AddComponent<pkUILoginPanel>();
        return go;
    }

    public override void Init()
    {
    }
}
