using System.Globalization;
using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Engine.UI;
using FortuneMerge.Game.Board;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.Save;
using FortuneMerge.Game.Tables;
using FortuneMerge.Game.UI.Art;
using FortuneMerge.Game.UI.Kit;

namespace FortuneMerge.Game.Activities.Rank.Panels;

/// <summary>A rank badge: the tier's picture, the rank number and the rank's name, for the current, next or previous rank.</summary>
public sealed class pkUIShowDuanLevel : RankView
{
    public enum ShowLevelState
    {
        NowLevel = 0,
        NextLevel = 1,
        LastLevel = 2,
    }

    public ShowLevelState State = ShowLevelState.NowLevel;
    public UIImage mIcon = null!;
    public UIText mNumber = null!;
    public UIText mName = null!;
    /// <summary>Pressing the badge opens a rank panel (off inside the rank panels themselves).</summary>
    public bool OpensPanel = true;


    /// <summary>Builds a badge: picture on top, name under it.</summary>
    public static pkUIShowDuanLevel Build(GameObject parent, string name, Vector2 size, ShowLevelState state, bool opensPanel)
    {
        var node = UiKit.Node(parent, name);
        // A wide, low badge (the board's bar) puts the name beside the picture; otherwise it goes under it.
        var wide = size.X > size.Y * 2f;
        var iconSide = wide ? size.Y - 4 : size.Y * 0.7f;
        var icon = UiKit.Icon(node, SpriteNames.Rank.Badge(1), new Vector2(iconSide, iconSide), "Icon");
        icon.Rect.SetAnchored(wide ? Anchor.Left : Anchor.Top, new Vector2(iconSide, iconSide));
        var number = UiKit.Outline(UiKit.Text(icon.GameObject, "", iconSide * 0.32f, Theme.TextLight, "Number"));
        var label = UiKit.Outline(UiKit.Text(node, "", wide ? Theme.FontSmall : Math.Max(Theme.FontTiny, size.Y * 0.2f), Theme.TextLight, "Name"));
        if (wide) label.Rect.SetAnchored(Anchor.Left, new Vector2(size.X - iconSide - 4, size.Y), new Vector2(iconSide + 4, 0));
        else label.Rect.SetAnchored(Anchor.Bottom, new Vector2(size.X, size.Y * 0.3f));
        label.Wrap = false;
        var badge = node.AddComponent<pkUIShowDuanLevel>();
        badge.State = state;
        badge.mIcon = icon;
        badge.mNumber = number;
        badge.mName = label;
        badge.OpensPanel = opensPanel;
        if (opensPanel) node.AddComponent<UIButton>().OnClick.AddListener(badge.BtnClickRankDuan);
        return badge;
    }

    /// <summary>The rank this badge shows now.</summary>
    public int ShownLevel()
    {
        var now = GameDataCenter.Of(Host)?.CurRankLevel ?? 1;
        var count = Math.Max(1, RankConfigC.GetCount());
        return Math.Clamp(State switch
        {
            ShowLevelState.NextLevel => now + 1,
            ShowLevelState.LastLevel => now - 1,
            _ => now,
        }, 1, count);
    }

    public override void Draw()
    {
        if (IsDestroyed) return;
        var row = RankConfigC.GetDataById(ShownLevel());
        if (row == null)
        {
            mNumber.Text = "";
            mName.Text = "";
            return;
        }
        mIcon.SpriteName = SpriteNames.Rank.Badge(TierOf(row.iconName));
        mNumber.Text = row.rankLevel.ToString(CultureInfo.InvariantCulture);
        mName.Text = NameOf(row);
    }

    /// <summary>The rank's name: its language text with " " and the rank number.</summary>
    public static string NameOf(RankConfigData row) =>
        string.Format(StrUtil.GetText(row.language), " " + row.rankLevel.ToString(CultureInfo.InvariantCulture));

    /// <summary>The tier of a badge template name ("pkRankBadge_3" → 3), 1 to 6.</summary>
    public static int TierOf(string iconName)
    {
        var cut = iconName.LastIndexOf('_');
        return cut >= 0 && int.TryParse(iconName.AsSpan(cut + 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out var t)
            ? Math.Clamp(t, 1, SpriteNames.Rank.Tiers) : 1;
    }

    public void BtnClickRankDuan()
    {
        if (GameDataCenter.Of(Host) is { CanUpDuan: true }) RankPanels.OpenRankUpDown(Host, pkUIPlayerLevelDuanSeCondPanel.State.RankUp);
        else RankPanels.OpenAttackInfo(Host);
    }
}
