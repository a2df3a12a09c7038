/*
 * Holds the player's state in memory and moves parts of it to and from the preference store.
 * LoadData fills the fields from saved keys, and ReadMoney handles the coin balance separately
 * because it is stored as text. The plain properties change memory only, so a new coin balance
 * reaches the store when SaveMoney is called. The identifier setters and the two chip setters
 * write at once, and the chip setters then raise an event for listeners.
 */
using System.Globalization;
using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Engine.Platform;
using FortuneMerge.Protocol;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Game.Save;

/// <summary>The player: identity, login data, board coins, server coins and chip balances.</summary>
public sealed class PlayerData : SavedRecord
{
    public string PlayerName = "PlayerName";
    public string WechatName = "";
    public BigInteger playerMoney;
    public int playerDiamond;
    private float _playerIphoneChip;
    private float _playerCoinBagChip;
    public float proportion = 1f;
    public int userId = -1;
    public string AfId = "";
    public string WeChatToken = "";
    public string WeChatOpenId = "";
    public string invite_code = "";
    public int be_invited;
    public string be_invited_code = "";
    public int is_bind_wechat;
    public string avatar_url = "";

    /// <summary>The last successful login reply, or none before one.</summary>
    public PlayerLogin_ResData? loginData;

    /// <summary>True until the player has once entered play (the value read at start).</summary>
    public bool IsNewPlayer = true;

    /// <summary>Read at load, never written.</summary>
    public bool IsLogin;

    public event Action? ReFlashIphoneChip;
    public event Action? ReFlashCoinBagChip;

    public PlayerData(IPreferenceStore prefs, ILogger? log = null) : base(prefs, log)
    {
    }

    public BigInteger PlayerMoney { get => playerMoney; set => playerMoney = value; }
    public int PlayerDiamond { get => playerDiamond; set => playerDiamond = value; }
    public float playerIphoneChip => _playerIphoneChip;
    public float playerCoinBagChip => _playerCoinBagChip;
    public float Proportion { get => proportion; set => proportion = value; }
    public int UserId { get => userId; set => userId = value; }
    public string Invite_code { get => invite_code; set => invite_code = value; }
    public int Be_invited { get => be_invited; set => be_invited = value; }
    public string Be_invited_code { get => be_invited_code; set => be_invited_code = value; }
    public int Is_bind_wechat { get => is_bind_wechat; set => is_bind_wechat = value; }
    public string Avatar_url { get => avatar_url; set => avatar_url = value; }

    /// <summary>The chip balances as the login reply gives them; they reach the store with the next chip change.</summary>
    internal void TakeServerChips(float iphoneChip, float coinBagChip)
    {
        // Sets both balances without raising the chip events, so listeners are not told here.
        // LoadData run afterwards would put the stored balances back over these unless a chip
        // change had saved them first.
        _playerIphoneChip = iphoneChip;
        _playerCoinBagChip = coinBagChip;
    }

    /// <summary>
    /// Overwrites memory with the saved values; a missing key gives the default passed beside it.
    /// The login reply, invite, WeChat binding and avatar fields are not read here and keep what
    /// they hold.
    /// </summary>
    public void LoadData()
    {
        PlayerName = Prefs.GetString(Key(ESavePrefsType.PlayerName), "PlayerName");
        playerMoney = ReadMoney();
        playerDiamond = Prefs.GetInt(Key(ESavePrefsType.PlayerDiamond), 0);
        // The comparison is case-sensitive: lower-case "true" here, matching the "false" that
        // SetPlayerLogin writes, but capitalised "True" for IsLogin below.
        IsNewPlayer = Prefs.GetString(Key(ESavePrefsType.IsNewPlayer), "true") == "true";
        IsLogin = Prefs.GetString(Key(ESavePrefsType.IsLogin), "False") == "True";
        WeChatToken = Prefs.GetString(Key(ESavePrefsType.WeChatToken), "");
        WeChatOpenId = Prefs.GetString(Key(ESavePrefsType.WeChatOpenId), "");
        AfId = Prefs.GetString(Key(ESavePrefsType.AfId), "");
        _playerCoinBagChip = Prefs.GetFloat(Key(ESavePrefsType.PlayerCoinBagChip), 0f);
        _playerIphoneChip = Prefs.GetFloat(Key(ESavePrefsType.PlayerIphoneChip), 0f);
        proportion = Prefs.GetFloat(Key(ESavePrefsType.Proportion), 1f);
        WechatName = Prefs.GetString(Key(ESavePrefsType.WechatName), "");
        userId = Prefs.GetInt(Key(ESavePrefsType.UserId), -1);
    }

    private BigInteger ReadMoney()
    {
        var key = Key(ESavePrefsType.PlayerMoney);
        // A missing key is a normal first start: it gives the initial coins with no error logged.
        if (!Prefs.HasKey(key)) return SaveTables.InitialCoins;

        var text = Prefs.GetString(key, "");
        // Accepts digits with an optional leading sign, the form SaveMoney writes. "-5" and "1200"
        // parse; "1,200", "1e5" and an empty text do not.
        if (BigInteger.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var money)) return money;

        // Never start silently from zero over a real balance: keep the text where it can be recovered.
        var kept = Prefs.GetString(PrefsKeys.PlayerMoneyUnreadable, "");
        // The balance key itself is left alone, so the same bad text is met again on each load
        // until SaveMoney replaces it. The comparison stops that repeat from being appended: "12x"
        // is kept once, and a later "9y" makes it "12x", a line break, "9y".
        if (kept != text) Prefs.SetString(PrefsKeys.PlayerMoneyUnreadable, kept.Length == 0 ? text : kept + "\n" + text);
        Logger.Error($"金币存档无法读取：\"{text}\"，已另存于 {PrefsKeys.PlayerMoneyUnreadable}，从初始金币开始。");
        return SaveTables.InitialCoins;
    }

    /// <summary>Writes the coin balance in plain decimal digits.</summary>
    public void SaveMoney() =>
        Prefs.SetString(Key(ESavePrefsType.PlayerMoney), playerMoney.ToString(CultureInfo.InvariantCulture));

    /// <summary>Marks that the player has entered play once; this run keeps the value read at start.</summary>
    public void SetPlayerLogin() => Prefs.SetString(Key(ESavePrefsType.IsNewPlayer), "false");

    /// <summary>
    /// True means the player had not entered play when the data was loaded. SetPlayerLogin changes
    /// only the store, so the answer changes with the next LoadData.
    /// </summary>
    public bool GetPlayerLogin() => IsNewPlayer;

    public void SetAfId(string id)
    {
        // Null becomes an empty text, so neither the field nor the store receives null.
        AfId = id ?? "";
        Prefs.SetString(Key(ESavePrefsType.AfId), AfId);
    }

    public void SetWeChatToken(string token)
    {
        WeChatToken = token ?? "";
        Prefs.SetString(Key(ESavePrefsType.WeChatToken), WeChatToken);
    }

    public void SetWeChatOpenId(string openId)
    {
        WeChatOpenId = openId ?? "";
        Prefs.SetString(Key(ESavePrefsType.WeChatOpenId), WeChatOpenId);
    }

    public string GetAfId() => AfId;
    public string GetWeChatToken() => WeChatToken;
    public string GetWeChatOpenId() => WeChatOpenId;

    public void SetIphoneChip(float rewardCount, ESaveType type)
    {
        // Overwrite replaces the balance; any other type adds to it, so 2.5 with a reward of 0.5
        // gives 3. A negative amount lowers it, with no floor at zero.
        _playerIphoneChip = type == ESaveType.Overwrite ? rewardCount : _playerIphoneChip + rewardCount;
        SaveChips();
        // Raised after the write, so a handler finds the new balance both in memory and in the
        // store.
        ReFlashIphoneChip?.Invoke();
    }

    public void SetCoinBagChip(float rewardCount, ESaveType type)
    {
        _playerCoinBagChip = type == ESaveType.Overwrite ? rewardCount : _playerCoinBagChip + rewardCount;
        SaveChips();
        ReFlashCoinBagChip?.Invoke();
    }

    /// <summary>
    /// Writes both balances whichever one changed, which also stores a value TakeServerChips left
    /// in memory for the other chip.
    /// </summary>
    private void SaveChips()
    {
        Prefs.SetFloat(Key(ESavePrefsType.PlayerCoinBagChip), _playerCoinBagChip);
        Prefs.SetFloat(Key(ESavePrefsType.PlayerIphoneChip), _playerIphoneChip);
    }

    /// <summary>
    /// Only compares and deducts nothing; a balance exactly equal to the price is enough.
    /// </summary>
    public bool CheckNeedCoin(BigInteger needCoin) => playerMoney >= needCoin;

    /// <summary>
    /// The int balance is widened to BigInteger, so a price beyond the int range compares correctly
    /// and gives false.
    /// </summary>
    public bool CheckNeedDiamond(BigInteger needDiamond) => playerDiamond >= needDiamond;
}
