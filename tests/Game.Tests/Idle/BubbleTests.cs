/*
 * Checks the coin bubbles from the server's grant to the payout, with canned replies in place of
 * the server. Start loads the manager and waits until the grant has been taken in; the granted
 * bubbles then wait in _unUses and move to _uses as they appear, one per delay. Collecting sends a
 * request, and only a good answer removes the bubble and sets the balance. Reply holds the answer
 * for coming requests, so a test changes it after Start and before it collects.
 */
using FortuneMerge.Engine;
using FortuneMerge.Game.Board;
using FortuneMerge.Game.Board.Idle;
using FortuneMerge.Game.Net;
using FortuneMerge.Game.Res;
using FortuneMerge.Game.Tables;
using FortuneMerge.Game.Tests.Boost;

namespace FortuneMerge.Game.Tests.Idle;

/// <summary>Coin bubbles: the server's daily set, one at a time up to the most on screen, tapped to collect.</summary>
public class BubbleTests
{
    /// <summary>
    /// Five bubbles, index to amount; more than may stand on screen at once.
    /// </summary>
    private const string FiveBubbles = "{\"error_code\":0,\"state\":true,\"coinbubbles\":{\"101\":20,\"102\":30,\"103\":40,\"104\":50,\"105\":60}}";

    /// <summary>
    /// Returns only when the manager has logged the grant, so a test never looks at a half-filled
    /// list.
    /// </summary>
    private static BubbleManager Start(BoostRun r, string granted)
    {
        r.Reply = granted;
        BubbleManager? manager = null;
        // The prefab arrives through a callback, so the manager is caught in a local and Init is
        // called there, once the component exists.
        PoolManager.Instance.GetPrefab(BubbleManager.TemplateName, r.F.Board.Root, EPrefabType.Item, (go, _) =>
        {
            manager = go.GetComponent<BubbleManager>();
            manager!.Init();
        });
        Assert.True(r.Host.RunUntil(() => r.F.Board.Log.Lines.Any(l => l.Message.StartsWith("当前可领取", StringComparison.Ordinal)),
            600, realTimeout: TimeSpan.FromSeconds(10)));
        return manager!;
    }

    /// <summary>
    /// Counts only bubbles active in the scene, so waiting or collected ones are left out.
    /// </summary>
    private static List<BulbbleCoin> Shown(BoostRun r) =>
        r.Host.AllObjects().Where(o => o.ActiveInHierarchy).Select(o => o.GetComponent<BulbbleCoin>()).OfType<BulbbleCoin>().ToList();

    [Fact]
    public void One_bubble_floats_up_every_delay_and_no_more_than_the_most_stand_on_screen()
    {
        using var r = new BoostRun();
        var manager = Start(r, FiveBubbles);
        Assert.Equal([101, 102, 103, 104, 105], manager._unUses.Select(b => b._index));
        var delay = ConstConfigInfoC.mData.DAILY_DROP_DELAY;
        var most = ConstConfigInfoC.mData.MAX_DROP_COUNT;

        // Stops half a second short of the first bubble. Each full delay that follows then ends
        // half a second before the next one is due, so n delays show exactly n.
        r.F.Board.Seconds(delay - 0.5f);
        Assert.Empty(Shown(r));
        for (var n = 1; n <= most; n++)
        {
            r.F.Board.Seconds(delay);
            Assert.Equal(n, Shown(r).Count);
        }
        // Two more delays pass with the screen full, and the rest keep waiting.
        r.F.Board.Seconds(delay * 2);
        Assert.Equal(most, Shown(r).Count);
        Assert.Equal("+20", Shown(r).Single(b => b._data!._index == 101).CoinText.Text);

        // A re-login names the same bubbles again: none is shown twice.
        manager.Init();
        // The first request came from Start, so a count of two means the second Init has asked as
        // well.
        Assert.True(r.Host.RunUntil(() => r.Wire.Seen.Count(s => s.Target.EndsWith("coinbubble/openpanel", StringComparison.Ordinal)) == 2, 600,
            realTimeout: TimeSpan.FromSeconds(10)));
        r.F.Frames(5);
        // Bubbles on screen are recognised by index and not queued again, which leaves five less
        // the most shown.
        Assert.Equal(5 - most, manager._unUses.Count);
    }

    [Fact]
    public void A_tapped_bubble_pays_the_servers_amount_once_and_is_gone_for_good()
    {
        using var r = new BoostRun(stars: 7);
        var manager = Start(r, FiveBubbles);
        r.F.Board.Seconds(ConstConfigInfoC.mData.DAILY_DROP_DELAY + 0.1f);
        var bubble = Shown(r).Single();
        // The reply pays 25 where the grant named 20, so the test can tell which amount is used; 7
        // stars plus 25 make the 32 in coinSum.
        r.Reply = "{\"error_code\":0,\"state\":true,\"rewardCount\":25,\"coinSum\":32}";

        // Two taps before the answer: one request.
        var camera = BoardScript.BoardCamera(r.Host)!;
        // The bubble stands in the world and the pointer works in screen pixels, so its position
        // goes through the board camera.
        var at = camera.WorldToScreen(new System.Numerics.Vector2(bubble.GameObject.WorldPosition.X, bubble.GameObject.WorldPosition.Y));
        // Press and release fall in separate frames, as from a real pointer, so that each is
        // noticed.
        for (var i = 0; i < 2; i++)
        {
            r.Host.Input.PointerMove(at);
            r.Host.Input.PointerDown(at);
            r.F.Frames(1);
            r.Host.Input.PointerUp(at);
            r.F.Frames(1);
        }
        Assert.True(r.Host.RunUntil(() => !bubble.GameObject.ActiveInHierarchy, 600, realTimeout: TimeSpan.FromSeconds(10)));
        Assert.Equal(1, r.Wire.Seen.Count(s => s.Target.EndsWith("coinbubble/getreward", StringComparison.Ordinal)));
        Assert.Contains("\"bubbleIndex\":101", r.Wire.Seen.Last(s => s.Target.EndsWith("coinbubble/getreward", StringComparison.Ordinal)).Body);
        Assert.Equal(32, r.F.Save.mPlayerData.PlayerDiamond);
        Assert.Equal(25, bubble._curCoinCout);
        Assert.Empty(manager._uses);
        // The bubble is in neither list now, so it cannot float up again.
        Assert.DoesNotContain(manager._unUses, b => b._index == 101);
        // The doubling offer for the stars just paid.
        r.F.Frames(5);
        Assert.True(r.IsOpen<FortuneMerge.Game.Ads.Panels.CommonPanel>());
    }

    [Fact]
    public void The_bubble_key_collects_the_bubble_on_show_as_a_tap_does()
    {
        using var r = new BoostRun(stars: 7);
        Start(r, FiveBubbles);
        r.F.Board.Seconds(ConstConfigInfoC.mData.DAILY_DROP_DELAY + 0.1f);
        var bubble = Shown(r).Single();
        r.Reply = "{\"error_code\":0,\"state\":true,\"rewardCount\":25,\"coinSum\":32}";

        // The key takes no position; it must find the bubble on show by itself and end in the same
        // payout.
        r.Host.Input.KeyPressed(FortuneMerge.Game.Board.Screen.BoardKeys.CollectBubbleKey);
        Assert.True(r.Host.RunUntil(() => !bubble.GameObject.ActiveInHierarchy, 600, realTimeout: TimeSpan.FromSeconds(10)));
        Assert.Equal(32, r.F.Save.mPlayerData.PlayerDiamond);
    }

    [Theory]
    // the collect reply: refused, none, no network
    [InlineData("{\"error_code\":403,\"coinSum\":7}", true)]
    [InlineData("not json", true)]
    [InlineData(null, false)]
    public void A_bubble_whose_collect_fails_stays(string? reply, bool network)
    {
        using var r = new BoostRun(stars: 7);
        var manager = Start(r, FiveBubbles);
        r.F.Board.Seconds(ConstConfigInfoC.mData.DAILY_DROP_DELAY + 0.1f);
        var bubble = Shown(r).Single();
        // Without a reply of its own the case keeps the grant's reply, which is never used because
        // no request goes out.
        if (reply != null) r.Reply = reply;
        if (!network) HttpNetController.SetStateForTest(EHttpNetState.NoNetwork);
        var before = r.Wire.Seen.Count;
        bubble.GetCoin();
        // The result is not asserted; the checks below are what decide, whether the collect ended
        // at once or after an answer.
        r.Host.RunUntil(() => !bubble.IsCollecting, 600, realTimeout: TimeSpan.FromSeconds(10));
        r.F.Frames(3);
        Assert.True(bubble.GameObject.ActiveInHierarchy);
        // The bubble stays among those in use, so the player can try it again.
        Assert.Single(manager._uses);
        Assert.Equal(7, r.F.Save.mPlayerData.PlayerDiamond);
        // Without a network the collect stops before anything is sent.
        if (!network) Assert.Equal(before, r.Wire.Seen.Count);
    }

    [Fact]
    public void A_grant_without_network_or_without_bubbles_shows_nothing()
    {
        using var r = new BoostRun();
        var manager = Start(r, "{\"error_code\":0,\"state\":false,\"coinbubbles\":{}}");
        r.F.Board.Seconds(ConstConfigInfoC.mData.DAILY_DROP_DELAY * 2);
        // An empty grant leaves the manager idle, so waiting two full delays brings nothing up.
        Assert.False(manager._run);
        Assert.Empty(Shown(r));
    }
}
