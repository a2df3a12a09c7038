using System.Numerics;
using FortuneMerge.Engine.Rendering;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.Save;
using FortuneMerge.Game.Save.Panels;
using FortuneMerge.Game.Tests.Screen;
using FortuneMerge.Testing;

namespace FortuneMerge.Game.Tests.Save;

public sealed class StatisticsPanelTests
{
    [Fact]
    public void The_charts_say_there_is_nothing_yet_on_a_first_run_and_then_show_what_the_statistics_hold()
    {
        using var f = new ScreenFixture(board: [(0, 1), (1, 1)]);
        var panel = Open(f);
        Assert.All(new[] { panel.Minutes, panel.Week, panel.Level, panel.Sources }, c => Assert.True(c.Empty.GameObject.ActiveInHierarchy, c.Box.Name));
        Assert.Empty(panel.MinutesLine.Points);
        Assert.False(panel.SourceRows.ActiveInHierarchy);
        InsideTheCard(panel);
        panel.ClosePanel();
        f.Frames(30);

        f.Board.Seconds(125);
        f.Board.Drag(0, 1);
        f.Board.Seconds(4);
        var stats = PlayerStatistics.Of(f.Host)!;
        var series = stats.Series;
        panel = Open(f);
        // Redrawn each second while open; drawn now, it holds what the statistics hold now.
        panel.Redraw();

        // Coins per minute: a point a minute, the largest at the top of the scale, which names it.
        var minutes = series.Minutes;
        Assert.Equal(3, minutes.Count);
        Assert.False(panel.Minutes.Empty.GameObject.ActiveSelf);
        Assert.Equal(minutes.Count, panel.MinutesLine.Points.Count);
        var max = minutes.Max();
        Assert.Equal(MechaTool.GetCurrencyStringBigInteger(max), panel.Minutes.Top.Text);
        for (var i = 0; i < minutes.Count; i++)
            Assert.Equal(1f - pkUIStatisticsPanel.Share(minutes[i], max), panel.MinutesLine.Points[i].Y, 3);

        // The week: today's bar, the only one played, fills the scale; the days before are stubs.
        var today = panel.WeekBars[^1].Rect;
        Assert.True(today.AnchorMin.Y < 0.1f && panel.WeekBars.SkipLast(1).All(b => b.Rect.AnchorMin.Y > 0.97f));
        var day = series.Days.Single();
        Assert.Equal(MechaTool.GetCurrencyStringBigInteger(day.Coins * 60 / day.Seconds), panel.Week.Top.Text);

        // The highest level: up from 1 to 2 at the merge, held to now.
        Assert.Equal([1, 2], series.Levels.Select(l => l.Level));
        Assert.Equal(("2", "1"), (panel.Level.Top.Text, panel.Level.Bottom.Text));
        Assert.Equal([1f, 1f, 0f, 0f], panel.LevelLine.Points.Select(p => p.Y));
        Assert.Equal(1f, panel.LevelLine.Points[^1].X);

        // Sources: production is all this run earned.
        Assert.True(panel.SourceRows.ActiveInHierarchy);
        var production = stats.CoinsFrom(CoinSource.Production);
        Assert.True(production > 0);
        Assert.Equal(MechaTool.GetCurrencyStringBigInteger(production), panel.SourceValues[0].Text);
        Assert.Equal(1f, panel.SourceBars[0].FillAmount);
        Assert.Equal(["0", "0", "0", "0"], panel.SourceValues.Skip(1).Select(v => v.Text));

        // What is drawn: a segment between each two points of both lines, and the scale's texts.
        var drawn = new RecordingRenderer();
        SceneRenderer.Render(f.Host, drawn);
        Assert.Equal(panel.MinutesLine.Points.Count - 1 + panel.LevelLine.Points.Count - 1, drawn.Commands.Count(c => c.Kind == DrawKind.Line));
        Assert.Contains(panel.Minutes.Top.Text, drawn.Texts);
    }

    private static pkUIStatisticsPanel Open(ScreenFixture f)
    {
        pkUIStatisticsPanel.Open(f.Host);
        pkUIStatisticsPanel? panel = null;
        Assert.True(f.Host.RunUntil(() => (panel = f.Host.AllObjects().Select(o => o.GetComponent<pkUIStatisticsPanel>())
            .FirstOrDefault(p => p is { GameObject.ActiveInHierarchy: true })) != null, 60), "the statistics did not open");
        f.Frames(30);
        return panel!;
    }

    // The empty page reads as one: its chart boxes and their empty lines inside the panel's card.
    private static void InsideTheCard(pkUIStatisticsPanel panel)
    {
        var card = panel.GameObject.Find("Ga")!.GetComponent<Engine.UI.UIRect>()!.ScreenRect;
        foreach (var c in new[] { panel.Minutes, panel.Week, panel.Level, panel.Sources })
        {
            var r = c.Empty.Rect.ScreenRect;
            Assert.True(r.Left >= card.Left && r.Right <= card.Right && r.Top >= card.Top && r.Bottom <= card.Bottom, c.Box.Name);
        }
    }
}
