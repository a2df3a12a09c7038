/*
 * Puts a pressable coin bank icon into a slot of the board screen and keeps its dot in step with
 * the saved bank. Register hands Build to the slot registry, and Build makes the tile and sets
 * redPoint. Start then hooks ShowRedPoint onto the bank's redPointAction, through which later
 * changes reach the dot, and OnDestroy unhooks it. A press goes through ClickCoinBank to
 * CoinBankPanel.Open.
 */
using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Engine.UI;
using FortuneMerge.Game.Board.Screen;
using FortuneMerge.Game.Res.Audio;
using FortuneMerge.Game.Save;
using FortuneMerge.Game.UI;
using FortuneMerge.Game.UI.Art;
using FortuneMerge.Game.UI.Kit;

namespace FortuneMerge.Game.Board.Idle.Panels;

/// <summary>The coin bank's button on the board screen: a red dot once the bank is full; a press opens the bank.</summary>
public sealed class BtnCoinBank : Component
{
    public const string ObjectName = "BtnCoinBank";
    public static readonly Vector2 Size = new(88, 88);

    public GameObject redPoint = null!;

    private CoinBankData? _bank;

    protected override void Start()
    {
        _bank = SaveManager.Of(Host)?.mCoinBankData;
        if (_bank == null) return;
        // The newest button is the one the bank tells.
        _bank.redPointAction = ShowRedPoint;
        // The hook only brings later changes, so a bank that is already full needs its dot shown
        // once here.
        ShowRedPoint(_bank.BankIsFull());
    }

    protected override void OnDestroy()
    {
        // Delegates are equal when target and method are, so this clears the hook only while it is
        // still this button's; a newer button keeps its own.
        if (_bank != null && _bank.redPointAction == ShowRedPoint) _bank.redPointAction = null;
    }

    public void ShowRedPoint(bool show)
    {
        if (!IsDestroyed) redPoint.SetActive(show);
    }

    public void ClickCoinBank(GameObject rect)
    {
        AudioManager.Of(Host)?.PlaySound(SoundClips.Click, false, null);
        CoinBankPanel.Open(rect);
    }

    /// <summary>Builds the button into the board screen's coin bank slot.</summary>
    public static void Build(GameObject slot)
    {
        var tile = slot.AddImage(ObjectName, SpriteNames.IconTile);
        tile.Rect.SetAnchored(Anchor.Center, Size);
        UiKit.Icon(tile.GameObject, SpriteNames.IconPiggyBank, Size * 0.82f, "Icon");
        var dot = UiKit.Icon(tile.GameObject, SpriteNames.RedDot, new Vector2(26, 26), "RedPoint");
        dot.Rect.SetAnchored(Anchor.TopRight, new Vector2(26, 26), new Vector2(-4, 4), Anchor.Center);
        dot.GameObject.SetActive(false);
        var button = tile.GameObject.AddComponent<UIButton>();
        var bank = tile.GameObject.AddComponent<BtnCoinBank>();
        bank.redPoint = dot.GameObject;
        button.OnClick.AddListener(() => bank.ClickCoinBank(bank.GameObject));
    }

    internal static void Register(Host host) => FightPanelSlots.Of(host).Fill(FightPanelSlots.CoinBank, Build);
}
