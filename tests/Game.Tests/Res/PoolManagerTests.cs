/*
 * Exercises the object pool: GetPrefab hands an object out through a callback, RetrunPrefab puts
 * it back under a hidden root, PretreatmentPrefab makes idle ones ahead, and TyrDestoryPrefab
 * destroys idle ones past their life time. A pool is keyed by full name, such as
 * Prefabs/UI/pkPanel, and its objects carry that name, which is how a returned object finds its
 * pool. New objects come through a load queue that may need a frame, so tests step the host before
 * they count. PoolManager.Instance belongs to the current host, so the fixture must be created
 * first.
 */
using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Game.Res;

namespace FortuneMerge.Game.Tests.Res;

public class PoolManagerTests
{
    private const string Panel = "Prefabs/UI/pkPanel";

    /// <summary>
    /// Finds the pool's record of an object by the object's name, so it works only for objects the
    /// pool has handed out. Single throws unless exactly one record holds the object, which also
    /// catches duplicates.
    /// </summary>
    private static PrefabBase Wrapper(GameObject go) =>
        PoolManager.Instance.GetPool(go.Name)!.mPrefabs.Single(p => p.mPrefab == go);

    [Fact]
    public void Pool_manager_sits_far_away_with_a_hidden_root_and_is_made_per_host()
    {
        PoolManager first;
        // The block disposes the first host before the second one is created, so the two instances
        // compared at the end belong to different hosts.
        using (new ResFixture())
        {
            first = PoolManager.Instance;
            Assert.Equal("PoolManager", first.GameObject.Name);
            Assert.Equal(new Vector3(10000, 10000, 0), first.GameObject.LocalPosition);
            Assert.Same(first.GameObject.Find("Root"), first.mPollManagerRoot);
            Assert.False(first.mPollManagerRoot.ActiveInHierarchy);
        }
        using var g = new ResFixture();
        Assert.NotSame(first, PoolManager.Instance);
    }

    [Fact]
    public void Hand_out_names_marks_places_and_resets_then_reuse_gives_the_same_object_at_once()
    {
        using var f = new ResFixture();
        f.Template(Panel);
        var pm = PoolManager.Instance;
        var parent = f.Host.CreateObject("Canvas");
        var args = new object[] { 42 };
        GameObject? got = null;
        object[]? gotArgs = null;

        // The loader is idle, so the callback runs inside this call and got can be checked without
        // stepping a frame.
        pm.GetPrefab("pkPanel", parent, EPrefabType.UI, (go, a) => { got = go; gotArgs = a; }, args);

        Assert.NotNull(got);
        Assert.Same(args, gotArgs);
        // The template names its object just pkPanel; the pool renames it to the full path, and
        // giving it back depends on that name.
        Assert.Equal(Panel, got!.Name);
        Assert.NotNull(got.GetComponent<Check>());
        Assert.Same(parent, got.Parent);
        // The fixture's template builds objects at (5, 6, 7) with scale 2 and rotation 30, so
        // these defaults prove that the pool resets the transform.
        Assert.Equal((Vector3.Zero, Vector3.One, 0f), (got.LocalPosition, got.LocalScale, got.LocalRotation));
        var pool = pm.GetPool(Panel)!;
        Assert.Equal((1, EPrefabLiveState.Use), (pool.mUseCount, Wrapper(got).PrefabState));

        got.LocalPosition = new Vector3(3, 3, 3);
        pm.RetrunPrefab(got);
        Assert.Same(pm.mPollManagerRoot, got.Parent);
        Assert.Equal(Vector3.Zero, got.LocalPosition);
        Assert.Equal((0, EPrefabLiveState.NoUse), (pool.mUseCount, Wrapper(got).PrefabState));

        // Again, with no parent: the same object, at once, left under the hidden root.
        GameObject? again = null;
        pm.GetPrefab("pkPanel", null, EPrefabType.UI, (go, _) => again = go);
        Assert.Same(got, again);
        Assert.Same(pm.mPollManagerRoot, again!.Parent);
        // Built counts runs of the template, so 1 after two hand-outs means that nothing new was
        // created.
        Assert.Equal(1, f.Built[Panel]);
        Assert.Equal(1, pool.mUseCount);
    }

    [Fact]
    public void Two_requests_in_one_frame_are_served_now_and_next_frame()
    {
        using var f = new ResFixture();
        f.Template("Prefabs/Item/pkCell");
        var got = new List<GameObject>();
        PoolManager.Instance.GetPrefab("pkCell", null, EPrefabType.Item, (go, _) => got.Add(go));
        PoolManager.Instance.GetPrefab("pkCell", null, EPrefabType.Item, (go, _) => got.Add(go));
        Assert.Single(got);
        // Both requests count as in use from the moment they are made, although the second object
        // arrives only with the next frame.
        Assert.Equal(2, PoolManager.Instance.GetPool("Prefabs/Item/pkCell")!.mUseCount);
        f.Frame();
        Assert.Equal(2, got.Distinct().Count());
    }

    // missing = count + in use − pool size; the missing ones arrive idle, finishCall after the last.
    [Theory]
    [InlineData(1, 0, 2, 1)]
    [InlineData(1, 0, 1, 0)]
    [InlineData(0, 2, 1, 1)]
    [InlineData(1, 1, 3, 2)]
    [InlineData(0, 0, 3, 3)]
    [InlineData(2, 0, 0, 0)]
    public void Pretreatment_creates_only_the_missing_idle_objects(int idle, int inUse, int count, int created)
    {
        using var f = new ResFixture();
        const string name = "Prefabs/Item/pkCell";
        f.Template(name);
        var pm = PoolManager.Instance;
        var held = new List<GameObject>();
        // Nothing has been given back yet, so each request builds a new object. No row asks for
        // more than two, so one arrives at once and the other in the next frame.
        for (var i = 0; i < idle + inUse; i++) pm.GetPrefab("pkCell", null, EPrefabType.Item, (go, _) => held.Add(go));
        f.Frame();
        for (var i = 0; i < idle; i++) pm.RetrunPrefab(held[i]);
        // The loader stays busy until a frame finds its queue empty; this frame lets it go idle
        // before the pretreatment starts.
        f.Frame();
        var before = f.Built[name];

        var finished = 0;
        // Example, row (1, 1, 3, 2): 3 + 1 in use − 2 in the pool = 2 to create, which leaves 1 +
        // 2 = 3 idle. Row (2, 0, 0, 0) gives 0 + 0 − 2 = −2, and a negative result creates nothing
        // and destroys nothing.
        pm.PretreatmentPrefab("pkCell", EPrefabType.Item, count, () => finished++);
        // With nothing missing, the finish callback runs inside the call. The later check that
        // finished is still 1 covers both paths and rules out a second run.
        if (created == 0) Assert.Equal(1, finished);
        f.Frame();
        f.Frame();

        var pool = pm.GetPool(name)!;
        Assert.Equal(created, f.Built[name] - before);
        Assert.Equal(1, finished);
        Assert.Equal((inUse, idle + created, 0), (pool.mUseCount, pool.IdleCount, pool.mPretreatmentCount));
        Assert.All(pool.mPrefabs.Where(p => p.PrefabState == EPrefabLiveState.NoUse),
            p => Assert.Same(pm.mPollManagerRoot, p.mPrefab!.Parent));
    }

    [Fact]
    public void Pretreatment_still_loading_makes_a_second_call_wait_for_it()
    {
        using var f = new ResFixture();
        f.Template("Prefabs/UI/pk");
        var pm = PoolManager.Instance;
        var log = new List<string>();
        pm.PretreatmentPrefab("pk", EPrefabType.UI, 3, () => log.Add("first"));
        // The first call's objects are not all there yet. This call must neither order three more,
        // so IdleCount ends at 3, nor report early, so the log is empty until the frame has run.
        pm.PretreatmentPrefab("pk", EPrefabType.UI, 3, () => log.Add("second"));
        Assert.Empty(log);
        f.Frame();
        Assert.Equal(["first", "second"], log);
        Assert.Equal(3, pm.GetPool("Prefabs/UI/pk")!.IdleCount);
    }

    [Fact]
    public void Idle_objects_age_every_five_seconds_up_to_the_life_time_and_then_may_be_destroyed()
    {
        using var f = new ResFixture();
        // The setting is in minutes: 0.3 × 60 = 18. Ages grow in steps of 5, so 15 is still within
        // the limit and 20 is the first age past it.
        f.Config.PrefabLifeTimer = 0.3f; // 18 s
        const string name = "Prefabs/Item/pkFortune";
        f.Template(name);
        var pm = PoolManager.Instance;
        var objs = new List<GameObject>();
        pm.GetPrefab("pkFortune", null, EPrefabType.Item, (go, _) => objs.Add(go));
        pm.GetPrefab("pkFortune", null, EPrefabType.Item, (go, _) => objs.Add(go));
        // Brings in the second object and also counts towards the ageing clock: 0.5 s here and
        // 14.5 s below make the 15 s of the third check.
        f.Host.Step(0.5f);
        var (idle, busy) = (objs[0], objs[1]);
        pm.RetrunPrefab(idle);
        var pool = pm.GetPool(name)!;

        f.Host.RunSeconds(14.5f, 0.5f); // checks at 5, 10 and 15 s
        Assert.Equal(15, Wrapper(idle).mCurLifeTimer);
        pm.TyrDestoryPrefab();
        Assert.Equal(2, pool.mPrefabs.Count);

        f.Host.RunSeconds(5f, 0.5f);
        Assert.Equal(20, Wrapper(idle).mCurLifeTimer);
        // Two more checks pass, yet the age stays at 20, because an object past its life time is
        // not aged further. The object in use stays at 0 throughout.
        f.Host.RunSeconds(10f, 0.5f);
        Assert.Equal(20, Wrapper(idle).mCurLifeTimer);
        Assert.Equal(0, Wrapper(busy).mCurLifeTimer);

        // Fetched before the destroy call, because the flag is read from the component after its
        // object is gone.
        var check = idle.GetComponent<Check>()!;
        pm.TyrDestoryPrefab();
        Assert.True(check.mIsMangerDestroy);
        Assert.True(idle.IsDestroyed);
        Assert.Same(busy, pool.mPrefabs.Single().mPrefab);
    }

    [Fact]
    public void Missing_template_leaves_a_loading_wrapper_counted_as_in_use_and_never_calls_back()
    {
        using var f = new ResFixture();
        var pm = PoolManager.Instance;
        var calls = 0;
        pm.GetPrefab("pkGone", null, EPrefabType.UI, (_, _) => calls++);
        f.Host.RunFrames(3);
        var pool = pm.GetPool("Prefabs/UI/pkGone")!;
        Assert.Equal(0, calls);
        Assert.Equal(EPrefabLiveState.Non, pool.mPrefabs.Single().PrefabState);
        // The request was counted when it was made, and a failed load does not take that back, so
        // the count stays at 1 beside a wrapper still in state Non.
        Assert.Equal(1, pool.mUseCount);
        Assert.Contains("ResourcesLoad Error, assetName:Prefabs/UI/pkGone", f.Log.Errors);
    }

    [Fact]
    public void Kind_outside_the_kinds_is_logged_and_makes_nothing()
    {
        using var f = new ResFixture();
        var pm = PoolManager.Instance;
        var calls = 0;
        // One value above the kinds and one below them. Both entry points must log and return
        // before a pool is made or a callback is run.
        pm.GetPrefab("x", null, (EPrefabType)8, (_, _) => calls++);
        pm.PretreatmentPrefab("x", (EPrefabType)(-1), 2, () => calls++);
        f.Frame();
        Assert.Equal(0, calls);
        Assert.Empty(pm.mPrefabPools);
        Assert.Equal(2, f.Log.Errors.Count(e => e == "获取预制体失败，预制体类型未被归属类型。"));
    }

    [Fact]
    public void Giving_back_what_no_pool_knows_only_logs()
    {
        using var f = new ResFixture();
        f.Template(Panel);
        var pm = PoolManager.Instance;
        GameObject? mine = null;
        pm.GetPrefab("pkPanel", null, EPrefabType.UI, (go, _) => mine = go);
        var stranger = f.Host.CreateObject("stranger");
        // Bears the name of a real pool, so the lookup by name succeeds and the refusal has to
        // come from comparing the object itself.
        var lookAlike = f.Host.CreateObject(Panel);

        // Each call fails at a different step, in the order of the messages below: null, a name
        // without a pool, and a pool that does not hold the object.
        pm.RetrunPrefab(null);
        pm.RetrunPrefab(stranger);
        pm.RetrunPrefab(lookAlike);

        Assert.Equal(["归还失败：", "池子查找失败，该资源不受缓存池管理:stranger", "归还失败，未找到该资源" + Panel], f.Log.Errors);
        // A refused object is left where it was, and the pool's count and the object really in use
        // are not touched.
        Assert.Null(stranger.Parent);
        Assert.Null(lookAlike.Parent);
        Assert.Equal(1, pm.GetPool(Panel)!.mUseCount);
        Assert.Equal(EPrefabLiveState.Use, Wrapper(mine!).PrefabState);
    }

    [Fact]
    public void Giving_back_a_list_returns_each_and_empties_it()
    {
        using var f = new ResFixture();
        f.Template(Panel);
        var pm = PoolManager.Instance;
        var list = new List<GameObject>();
        for (var i = 0; i < 3; i++) pm.GetPrefab("pkPanel", null, EPrefabType.UI, (go, _) => list.Add(go));
        f.Frame();
        // RetrunPrefabs empties the list it is given, so the objects are kept in a copy for the
        // checks. The frame before it is needed because two of the three arrive late.
        var copy = list.ToArray();
        pm.RetrunPrefabs(list);
        Assert.Empty(list);
        Assert.All(copy, go => Assert.Same(pm.mPollManagerRoot, go.Parent));
        Assert.Equal((0, 3), (pm.GetPool(Panel)!.mUseCount, pm.GetPool(Panel)!.IdleCount));
    }

    [Fact]
    public void A_callback_that_gives_the_object_straight_back_leaves_it_idle_and_reusable()
    {
        using var f = new ResFixture();
        f.Template("Prefabs/Effect/fx", go => go.AddComponent<FortuneMerge.Engine.Effects.ParticleEmitter>());
        var pm = PoolManager.Instance;
        GameObject? first = null;
        // The object goes back while it is still being handed out. The pool must therefore finish
        // its own marking before the callback; a Use state set afterwards would overwrite NoUse
        // and the object could not be reused.
        pm.GetPrefab("fx", null, EPrefabType.Effect, (go, _) => { first = go; pm.RetrunPrefab(go); });

        var w = Wrapper(first!);
        Assert.Equal(EPrefabLiveState.NoUse, w.PrefabState);
        // A check left running on an idle effect could give it back a second time, so returning it
        // must also stop the check.
        Assert.False(first!.GetComponent<LParticleAutoReturn>()!.IsChecking);
        Assert.Equal(0, pm.GetPool(first.Name)!.mUseCount);

        GameObject? second = null;
        // No frame has run since the first load, yet this is served at once, because an idle
        // object is reused without waiting for the loader.
        pm.GetPrefab("fx", null, EPrefabType.Effect, (go, _) => second = go);
        Assert.Same(first, second);
    }

    [Fact]
    public void Sprites_come_from_cached_atlases_and_a_missing_atlas_is_logged()
    {
        using var f = new ResFixture();
        f.Host.Sprites.Register("coin", 8, 8, _ => { }, atlas: "Common");
        var pm = PoolManager.Instance;
        Assert.Equal("coin", pm.GetSprite("Common", "coin")?.Name);
        Assert.Null(pm.GetSprite("Common", "nope"));
        Assert.Single(pm.mAtlasPools);
        Assert.Null(pm.GetSprite("Gone", "coin"));
        Assert.Contains("Gone  :Atlas create failure.", f.Log.Errors);
        // A failed atlas leaves no entry behind, so the cache holds only atlases that were really
        // loaded.
        Assert.DoesNotContain("Gone", pm.mAtlasPools.Keys);
    }

    [Fact]
    public void Full_names_are_built_once_per_kind_and_name()
    {
        using var f = new ResFixture();
        var pm = PoolManager.Instance;
        var a = pm.GetFullName(EPrefabType.Logic, "pkHttpNet");
        Assert.Equal("Prefabs/Logic/pkHttpNet", a);
        // Same instead of Equal: equal text built a second time would fail here, so the string
        // must come from the cache.
        Assert.Same(a, pm.GetFullName(EPrefabType.Logic, "pkHttpNet"));
        // The folder is not always the name of the kind: Stage maps to StageData.
        Assert.Equal("Prefabs/StageData/s", pm.GetFullName(EPrefabType.Stage, "s"));
    }
}
