/*
 * Checks the queue that turns asset names into objects: AddLoad builds from a registered template
 * and passes the result to a callback. An idle manager serves a request inside the call; while it
 * is busy, requests wait and go out at up to five a frame, UI first, then Other, then Prefetch. It
 * becomes idle only when a frame finds the queue empty, so tests run one more frame before they
 * expect IsLoading to be false. A missing template or a throwing callback is logged and must not
 * stop the queue.
 */
using FortuneMerge.Engine;
using FortuneMerge.Game.Res;

namespace FortuneMerge.Game.Tests.Res;

public class ResourceManagerTests
{
    [Fact]
    public void Idle_queue_serves_at_once_and_a_second_request_waits_a_frame()
    {
        using var f = new ResFixture();
        f.Template("a");
        f.Template("b");
        var got = new List<string>();
        var res = ResourceManager.Instance;

        res.AddLoad("a", go => got.Add(go.Name), AssetLevel.Other);
        Assert.Equal(["a"], got);
        res.AddLoad("b", go => got.Add(go.Name), AssetLevel.Other);
        // The manager stays busy after serving "a", so "b" waits for a frame even though no other
        // load is pending.
        Assert.Equal(["a"], got);

        f.Frame();
        Assert.Equal(["a", "b"], got);
        Assert.True(res.IsLoading);
        f.Frame(); // finds the queue empty
        Assert.False(res.IsLoading);

        res.AddLoad("a", go => got.Add(go.Name), AssetLevel.Other);
        // Idle again, so the third entry is there without another frame.
        Assert.Equal(3, got.Count);
    }

    // Names starting with "ui" are UI requests, "pf" objects made ahead; each expected entry is one frame's batch.
    [Theory]
    [InlineData(new[] { "o1", "o2", "o3", "o4", "o5", "o6", "o7" }, new[] { "o1 o2 o3 o4 o5", "o6 o7" })]
    [InlineData(new[] { "o1", "o2", "o3", "o4", "o5", "ui1" }, new[] { "ui1 o1 o2 o3 o4", "o5" })]
    [InlineData(new[] { "o1", "ui1", "ui2", "ui3", "ui4", "ui5", "ui6" }, new[] { "ui1 ui2 ui3 ui4 ui5", "ui6 o1" })]
    [InlineData(new[] { "pf1", "pf2", "pf3", "pf4", "pf5", "pf6", "o1", "ui1" }, new[] { "ui1 o1 pf1 pf2 pf3", "pf4 pf5 pf6" })]
    public void Requests_made_during_a_batch_go_five_a_frame_UI_first_made_ahead_last(string[] requests, string[] frames)
    {
        using var f = new ResFixture();
        f.Template("kick");
        foreach (var r in requests) f.Template(r);
        var got = new List<string>();
        var res = ResourceManager.Instance;
        // The requests are added from inside the first callback, while the manager is busy, so
        // none is served at once and they are all ordered together.
        res.AddLoad("kick", _ =>
        {
            foreach (var r in requests)
                res.AddLoad(r, go => got.Add(go.Name), r.StartsWith("ui") ? AssetLevel.UI : r.StartsWith("pf") ? AssetLevel.Prefetch : AssetLevel.Other);
        }, AssetLevel.Other);
        Assert.Empty(got);

        // Example, row four: the first frame takes ui1, o1 and then three of the six pf requests
        // to make five; the second takes pf4 to pf6. Within one level the order of the requests is
        // kept.
        foreach (var expected in frames)
        {
            got.Clear();
            f.Frame();
            Assert.Equal(expected, string.Join(' ', got));
        }
        f.Frame();
        Assert.False(res.IsLoading);
    }

    [Fact]
    public void Missing_template_is_logged_and_its_callback_never_runs_while_the_batch_goes_on()
    {
        using var f = new ResFixture();
        f.Template("ok");
        var res = ResourceManager.Instance;
        var got = new List<string>();

        Assert.Null(res.GetPrefab("Prefabs/UI/nope"));
        Assert.Contains("ResourcesLoad Error, assetName:Prefabs/UI/nope", f.Log.Errors);

        res.AddLoad("kick", _ => got.Add("kick"), AssetLevel.UI); // missing too: kicks off the batch all the same
        res.AddLoad("gone", _ => got.Add("gone"), AssetLevel.UI);
        res.AddLoad("ok", go => got.Add(go.Name), AssetLevel.UI);
        f.Frame();
        f.Frame();
        // "gone" comes before "ok" in the queue, so this shows that a failed load is skipped
        // without its callback and the next one is still served.
        Assert.Equal(["ok"], got);
        Assert.Contains("ResourcesLoad Error, assetName:gone", f.Log.Errors);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_does_not_stall_the_queue()
    {
        using var f = new ResFixture();
        f.Template("a");
        var res = ResourceManager.Instance;
        var got = 0;
        res.AddLoad("a", _ =>
        {
            // Queued before the throw, so it is served only if the exception is caught around the
            // callback. Together with the request added below, it brings got to 2 after one frame.
            res.AddLoad("a", _ => got++, AssetLevel.Other);
            throw new InvalidOperationException("boom");
        }, AssetLevel.Other);
        // Reached only because the exception did not escape from the AddLoad call above.
        res.AddLoad("a", _ => got++, AssetLevel.Other);

        f.Frame();
        Assert.Equal(2, got);
        Assert.Contains(f.Log.Errors, e => e.StartsWith("Resource error:") && e.Contains("boom"));
    }

    [Fact]
    public void Atlas_is_loaded_from_the_sprite_atlas_folder()
    {
        using var f = new ResFixture();
        f.Host.Sprites.Register("coin", 8, 8, _ => { }, atlas: "Common");
        Assert.NotNull(ResourceManager.Instance.GetAtlas("Common")?.GetSprite("coin"));
        Assert.Null(ResourceManager.Instance.GetAtlas("Nope"));
    }

    [Fact]
    public void Each_host_gets_its_own_instance()
    {
        ResourceManager first;
        using (var f = new ResFixture())
        {
            first = ResourceManager.Instance;
            Assert.Same(first, ResourceManager.Instance);
            Assert.Equal("ResourceManager", first.GameObject.Name);
        }
        // The first host is gone by now, so Instance has to make a new manager for this host and
        // not return the old one.
        using var g = new ResFixture();
        var second = ResourceManager.Instance;
        Assert.NotSame(first, second);
        Assert.Same(g.Host, second.Host);
    }
}
