/*
 * Shows the star balance on a pill-shaped button and keeps it current while the button lives.
 * Build lays out the pill in a slot and wires its texts; Start writes the captions, subscribes to
 * the events and then fills in the number. Balance changes and network reconnects both end in
 * ReSetCoinNumber, which reads the stored balance again, while a language change rewrites only the
 * captions. OnDestroy undoes the subscriptions made in Start.
 */
using System.Globalization;
using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Engine.Rendering;
using FortuneMerge.Engine.UI;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.Res.Audio;
using FortuneMerge.Game.Save;
using FortuneMerge.Game.UI;
using FortuneMerge.Game.UI.Art;
using FortuneMerge.Game.UI.Kit;

namespace FortuneMerge.Game.Cashout.Panels;

/// <summary>The board screen's star balance button: the balance, and a tap opens the profile.</summary>
public sealed class pkUIBtnWithDrawNumber : Component
{
    public const string ObjectName = "BtnWithDrawNumber";

    public UIText coinNum = null!, mCoinText = null!, mTitle = null!;

    /// <summary>
    /// Kept from Start so that OnDestroy unsubscribes from the very objects it subscribed to,
    /// without looking them up again.
    /// </summary>
    private SaveManager? _save;
    private SettingData? _settings;
    /// <summary>
    /// Stays false if the button is destroyed before Start has run, when there is no listener to
    /// remove.
    /// </summary>
    private bool _listening;

    /// <summary>A red-envelope pill filling the slot: icon, "stars: n" and the withdraw label.</summary>
    public static pkUIBtnWithDrawNumber Build(GameObject slot)
    {
        var size = slot.GetComponent<UIRect>()!.Size;
        var pill = UiKit.Box(slot, ObjectName, Theme.EnvelopeRed, size.Y / 2f, Theme.Gold, 3f);
        pill.Rect.Stretch();
        var go = pill.GameObject;
        var icon = UiKit.Icon(go, SpriteNames.Cash, new Vector2(size.Y + 6, size.Y + 6), "Icon");
        icon.Rect.SetAnchored(Anchor.Left, new Vector2(size.Y + 6, size.Y + 6), new Vector2(-8, 0));
        var label = UiKit.Outline(UiKit.Text(go, "", Theme.FontTiny, Theme.GoldShine, "mCoinText"), Theme.EnvelopeDark);
        label.Rect.SetAnchored(Anchor.Left, new Vector2(70, size.Y), new Vector2(size.Y, 0));
        label.Wrap = false;
        var number = UiKit.Outline(UiKit.Text(go, "0", Theme.FontSmall, Theme.TextLight, "coinNum"), Theme.EnvelopeDark);
        // The number gets the width left by the icon, label and title: in a slot of 320 by 60 it
        // starts at 60 + 70 = 130 and is 320 - 60 - 70 - 76 = 114 wide.
        number.Rect.SetAnchored(Anchor.Left, new Vector2(size.X - size.Y - 70 - 76, size.Y), new Vector2(size.Y + 70, 0));
        number.Wrap = false;
        number.Align = TextAlign.Left;
        var title = UiKit.Outline(UiKit.Text(go, "", Theme.FontTiny, Theme.Gold, "mTitle"), Theme.EnvelopeDark);
        title.Rect.SetAnchored(Anchor.Right, new Vector2(72, size.Y), new Vector2(-8, 0));
        title.Wrap = false;
        var button = go.AddComponent<UIButton>();
        var balance = go.AddComponent<pkUIBtnWithDrawNumber>();
        balance.coinNum = number;
        balance.mCoinText = label;
        balance.mTitle = title;
        button.OnClick.AddListener(balance.OpenWithDrawNumber);
        return balance;
    }

    protected override void Start()
    {
        WriteTexts();
        EventListenerManager.Register(EGameEvet.ResetConnect, OnReconnect);
        _listening = true;
        _save = SaveManager.Of(Host);
        // Added beside the other balance displays rather than replacing them.
        if (_save != null) _save.ReFlashDia += OnStars;
        // Without a save manager there are no settings either, so the captions stay as first
        // written and the number shows 0.
        _settings = _save?.mSettingData;
        if (_settings != null) _settings.languageEvent += WriteTexts;
        // Runs after subscribing, so a balance changed between Build and Start is still picked up.
        ReSetCoinNumber();
    }

    private void WriteTexts()
    {
        // Trimmed so that a translation ending in a space does not leave a gap before the colon.
        mCoinText.Text = StrUtil.GetText("UI_COINS").Trim() + ":";
        mTitle.Text = StrUtil.GetText("UI_WITHDRAW");
    }

    private void OnReconnect(object? sender, EventArgBase? arg) => ReSetCoinNumber();

    /// <summary>
    /// The event's own number is ignored; the balance is read from the save data, as on a
    /// reconnect.
    /// </summary>
    private void OnStars(int _) => ReSetCoinNumber();

    public void ReSetCoinNumber()
    {
        // An event may still reach a button that is already destroyed; its text must not be
        // touched then.
        if (IsDestroyed) return;
        coinNum.Text = (SaveManager.Of(Host)?.mPlayerData.playerDiamond ?? 0).ToString(CultureInfo.InvariantCulture);
    }

    public void OpenWithDrawNumber()
    {
        AudioManager.Of(Host)?.PlaySound(AudioManager.ClickSound, false, null);
        pkUIPersonInfoPanel.Open(Host);
    }

    /// <summary>
    /// Each removal mirrors a subscription in Start. One left behind would keep the dead button
    /// referenced and called.
    /// </summary>
    protected override void OnDestroy()
    {
        if (_listening) EventListenerManager.Remove(EGameEvet.ResetConnect, OnReconnect);
        if (_save != null) _save.ReFlashDia -= OnStars;
        if (_settings != null) _settings.languageEvent -= WriteTexts;
    }
}
