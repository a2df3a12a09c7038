/*
 * Checks that the sprites registered by GameArt cover the names used by the code's constants and
 * by the shipped tables, and that registration gives one object for each name. Names are gathered
 * by reflection, by counting through levels, jobs and tiers, or from the loaded tables, and are
 * then looked up in the library or its atlases. Lookups use the shared library, while the two
 * tests that register sprites build their own and leave the shared one untouched.
 */
using System.Numerics;
using System.Reflection;
using FortuneMerge.Engine.Rendering;
using FortuneMerge.Game.Tables;
using FortuneMerge.Game.Tests.Tables;
using FortuneMerge.Game.UI.Art;

namespace FortuneMerge.Game.Tests.Art;

public class GameArtTests
{
    private static SpriteLibrary Sprites => ArtSprites.Shared;

    /// <summary>Every constant of SpriteNames and its nested classes that names a sprite (prefixes are not names).</summary>
    public static TheoryData<string> ConstantNames()
    {
        var data = new TheoryData<string>();
        // GetNestedTypes returns public classes one level down, so constants nested deeper would
        // not be collected. IsLiteral keeps only const fields, which GetRawConstantValue requires.
        foreach (var type in (Type[])[typeof(SpriteNames), .. typeof(SpriteNames).GetNestedTypes()])
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Static))
            if (field is { IsLiteral: true } && field.FieldType == typeof(string) && !field.Name.EndsWith("Prefix", StringComparison.Ordinal))
                data.Add((string)field.GetRawConstantValue()!);
        return data;
    }

    [Theory]
    [MemberData(nameof(ConstantNames))]
    public void Every_named_sprite_is_registered_with_a_size(string name)
    {
        var sprite = Sprites.Get(name);
        Assert.NotNull(sprite);
        Assert.True(sprite.Width > 0 && sprite.Height > 0);
    }

    [Fact]
    public void Numbered_sprites_exist_for_every_level_job_and_rank_tier()
    {
        // Levels count from 1 up to and including the last. They are looked up in their atlas,
        // while jobs and badges need only be in the library.
        for (var level = 1; level <= SpriteNames.MechaLevels; level++)
            Assert.NotNull(Sprites.LoadAtlas("SpriteAtlas/" + SpriteAtlasNames.TowerIcon)?.GetSprite(SpriteNames.Mecha(level)));
        for (var id = 1; id <= SpriteNames.MakeMoney.Jobs; id++) Assert.True(Sprites.Contains(SpriteNames.MakeMoney.Job(id)));
        for (var tier = 1; tier <= SpriteNames.Rank.Tiers; tier++) Assert.True(Sprites.Contains(SpriteNames.Rank.Badge(tier)));
        // The loops take their names from the same helpers, so this fixed example pins the naming
        // pattern itself.
        Assert.Equal("Coin_7", SpriteNames.Mecha(7));
    }

    [Fact]
    public void Every_picture_the_shipped_tables_name_is_in_its_atlas()
    {
        using var host = HeadlessHost.Create(assets: ShippedContent.Assets);
        // The table classes are static and must be filled from the shipped assets before their
        // rows are read below.
        FormManager.ReadFroms(host, ShippedContent.Assets);
        var wanted = new List<(string Atlas, string Name)>();
        wanted.AddRange(FortuneC.GetMechaDatas().Select(f => (SpriteAtlasNames.TowerIcon, f.icon)));
        wanted.AddRange(RewardPagC.mRewardPages.Values.Select(r => (SpriteAtlasNames.Common, r.icon)));
        wanted.AddRange(LuckySpinC.mLuckySpinDatas.Values.Select(r => (SpriteAtlasNames.TurnTable, r.rwdIcon)));
        wanted.AddRange(LuckySpinPersonalRewardC.mRewards.Values.Select(r => (SpriteAtlasNames.TurnTable, r.rewardIcon)));
        wanted.AddRange(MakeMoneyRewardC.mMakeMoneyRewards.Values.Select(r => (SpriteAtlasNames.MakeMoney, r.icon)));
        wanted.AddRange(Enumerable.Range(1, 6).Select(t => (SpriteAtlasNames.LuckyWheel, LuckyWheelC.GetIcon(t))));

        // Guards the check that follows: if the level table had loaded empty, its icons would be
        // absent from the wanted list and could not be reported.
        Assert.Equal(50, FortuneC.GetCount());
        // An absent atlas counts as a missing picture too. The failures are gathered in a list so
        // that one run names them all.
        var missing = wanted.Where(w => Sprites.LoadAtlas("SpriteAtlas/" + w.Atlas)?.GetSprite(w.Name) == null).ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public void A_sprite_listed_in_several_atlases_is_one_object()
    {
        // Two objects under one name would make the renderer's cache repaint them in turn.
        var atlases = typeof(SpriteAtlasNames).GetFields().Select(f => (string)f.GetRawConstantValue()!);
        var listed = 0;
        foreach (var atlas in atlases)
        {
            var a = Sprites.LoadAtlas("SpriteAtlas/" + atlas);
            Assert.NotNull(a);
            foreach (var sprite in a.Sprites)
            {
                // Same compares references, so an equal copy under the same name would fail.
                Assert.Same(Sprites.Get(sprite.Name), sprite);
                listed++;
            }
        }
        // Every listed sprite is the library's own object, so more listings than sprites means
        // that some are shared. Three sprites with one in two atlases give four listings. Without
        // sharing, the check above would prove little.
        Assert.True(listed > Sprites.Count, "the turn table shares the reward pictures");
        Assert.Same(Sprites.LoadAtlas("SpriteAtlas/Common")!.GetSprite(SpriteNames.Gold), Sprites.LoadAtlas("SpriteAtlas/TurnTable")!.GetSprite(SpriteNames.Gold));
    }

    [Fact]
    public void Registering_twice_changes_nothing()
    {
        var sprites = ArtSprites.Fresh();
        // ToList takes a snapshot, so the comparison is with the state before the second
        // registration. It also covers the order.
        var before = sprites.All.ToList();
        GameArt.RegisterAll(sprites);
        Assert.Equal(before, sprites.All.ToList());
    }

    [Fact]
    public void Sized_buttons_and_panels_are_registered_once_at_their_exact_size()
    {
        // Starting empty makes the count of 3 exact: two button styles and one panel, with the
        // repeated request adding nothing.
        var sprites = new SpriteLibrary();
        var a = GameArt.Button(sprites, ButtonStyle.Green, 250, 90);
        var again = GameArt.Button(sprites, ButtonStyle.Green, 250, 90);
        var other = GameArt.Button(sprites, ButtonStyle.Primary, 250, 90);
        var panel = GameArt.Panel(sprites, 500, 300);

        Assert.Equal(a, again);
        Assert.NotEqual(a, other);
        Assert.Equal(3, sprites.Count);
        Assert.Equal((250, 90), (sprites.Get(a)!.Width, sprites.Get(a)!.Height));
        Assert.Equal((500, 300), (sprites.Get(panel)!.Width, sprites.Get(panel)!.Height));
        // Painting onto a recorder shows that the panel really draws something and is not just a
        // registered size.
        Assert.True(RecordingPainter.Paint(sprites.Get(panel)!).VisibleMarks > 0);
        Assert.Throws<ArgumentOutOfRangeException>(() => GameArt.Panel(sprites, 0, 300));
    }
}
