using System.Globalization;
using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Engine.Rendering;
using FortuneMerge.Engine.UI;
using FortuneMerge.Game.Board.Screen;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.UI;
using FortuneMerge.Game.UI.Art;
using FortuneMerge.Game.UI.Kit;
using FortuneMerge.Protocol;

namespace FortuneMerge.Game.Save.Panels;

/// <summary>
/// The player's statistics: on one page four charts drawn from <see cref="PlayerStatistics"/> (coins per
/// minute over the last hour of play and over the last seven days, the highest level over play time, and
/// coins by source as bars), on the other the figures as text. Redrawn every second while open.
/// </summary>
public sealed class pkUIStatisticsPanel : pkUISimpleTweenAction, IUiTemplate
{
    public static string TemplateName => "pkUIStatisticsPanel";

    public const string ChartsTab = "BtnStatsCharts";
    public const string FiguresTab = "BtnStatsFigures";

    public static readonly Vector2 Size = new(680, 1180);
    private const float BodyWidth = 616f;
    private const float TabHeight = 72f;
    private const float ChartHeight = 236f;
    private const float ChartGap = 6f;
    // The plotting area inside a chart's box: room on the left for the values, below for the axis.
    private const float PlotX = 78f, PlotY = 48f, PlotWidth = 516f, PlotHeight = 140f;

    /// <summary>The colour of each charted source's bar, in <see cref="PlayerStatistics.ChartedSources"/> order.</summary>
    private static readonly Color[] SourceColors = [Theme.GoldRim, Theme.PrimaryBottom, Theme.SecondaryBottom, Theme.EnvelopeRed, Theme.GreenBottom];

    private static readonly string[] SourceKeys = ["STATS_SOURCE_PRODUCTION", "STATS_SOURCE_SALES", "STATS_SOURCE_OFFLINE", "STATS_SOURCE_VIDEOS", "STATS_SOURCE_ACTIVITIES"];

    public GameObject ChartsPage = null!;
    public GameObject FiguresPage = null!;
    public UIText Figures = null!;
    public UIButton ChartsButton = null!;
    public UIButton FiguresButton = null!;

    /// <summary>Coins per minute, the last hour of play.</summary>
    public Chart Minutes = null!;

    /// <summary>Coins per minute of play, each of the last seven days.</summary>
    public Chart Week = null!;

    /// <summary>The highest level over play time.</summary>
    public Chart Level = null!;

    /// <summary>Coins by source.</summary>
    public Chart Sources = null!;

    public UIPolyline MinutesLine = null!;
    public UIPolyline LevelLine = null!;
    public readonly UIImage[] WeekBars = new UIImage[StatisticsRecords.Days];
    public readonly UIText[] WeekDays = new UIText[StatisticsRecords.Days];
    public readonly UIImage[] SourceBars = new UIImage[SourceColors.Length];
    public readonly UIText[] SourceValues = new UIText[SourceColors.Length];
    public GameObject SourceRows = null!;

    private TimerHandle? _redraw;
    private bool _showCharts = true;

    /// <summary>One chart's box: its title, the values at the top and the bottom of its scale, the ends of its
    /// time axis, and the line that says there is nothing yet.</summary>
    public sealed record Chart(GameObject Box, GameObject Plot, GameObject Middle, UIText Top, UIText Bottom, UIText Start, UIText End, UIText Empty);

    public GameObject TodayLegend = null!;

    public static void Open(Host host) =>
        UIManager.Of(host)?.AddUI(TemplateName, UIMatchType.Height, UiType.Top, (go, _) => go.GetComponent<pkUIStatisticsPanel>()?.Show(), []);

    public static GameObject BuildTemplate(Host host)
    {
        var root = UiKit.PopupRoot(host, TemplateName);
        var parts = UiKit.Panel(root, "STATS_TITLE", Size);
        LocalizedText.Mark(parts.Title, "STATS_TITLE");
        parts.CloseButton.OnClick.AddListener(() => UiKit.Close(parts.Body));
        var panel = root.AddComponent<pkUIStatisticsPanel>();
        var body = parts.Body;

        const float tabWidth = (BodyWidth - 16f) / 2f;
        panel.ChartsButton = PanelPieces.Button(body, ChartsTab, "STATS_TAB_CHARTS", UiButtonStyle.Primary, 0, 0, tabWidth, TabHeight,
            () => panel.ShowPage(charts: true));
        panel.FiguresButton = PanelPieces.Button(body, FiguresTab, "STATS_TAB_FIGURES", UiButtonStyle.Secondary, tabWidth + 16f, 0, tabWidth, TabHeight,
            () => panel.ShowPage(charts: false));

        var top = TabHeight + 12f;
        panel.ChartsPage = UiKit.Node(body, "Charts");
        PanelPieces.Place(panel.ChartsPage.GetComponent<UIRect>()!, 0, top, BodyWidth, 4 * ChartHeight + 3 * ChartGap);
        panel.FiguresPage = UiKit.Node(body, "Figures");
        PanelPieces.Place(panel.FiguresPage.GetComponent<UIRect>()!, 0, top, BodyWidth, 4 * ChartHeight + 3 * ChartGap);
        var figures = UiKit.Text(panel.FiguresPage, "", Theme.FontBody, Theme.TextDark, "FiguresText");
        figures.Rect.Stretch(16, 16, 16, 16);
        figures.Wrap = true;
        figures.ShrinkToFit = true;
        figures.Align = TextAlign.Left;
        figures.VerticalAlign = VerticalAlign.Top;
        panel.Figures = figures;

        var page = panel.ChartsPage;
        panel.Minutes = BuildChart(page, 0, "StatsMinutes", "STATS_CHART_MINUTES");
        panel.MinutesLine = Line(panel.Minutes.Plot, "MinutesLine", Theme.PrimaryBottom);

        panel.Week = BuildChart(page, 1, "StatsWeek", "STATS_CHART_WEEK");
        // The legend: today's bar is the gold one.
        panel.TodayLegend = UiKit.Node(panel.Week.Box, "Legend");
        var swatch = UiKit.Box(panel.TodayLegend, "TodaySwatch", Theme.Gold, 4f, Theme.GoldRim, 2f);
        PanelPieces.Place(swatch.Rect, BodyWidth - 150, 14, 20, 20);
        PanelPieces.Label(panel.TodayLegend, "STATS_TODAY", BodyWidth - 124, 6, 112, 36, Theme.FontTiny, Theme.TextDark, "TodayLegend").Align = TextAlign.Left;
        var slot = PlotWidth / StatisticsRecords.Days;
        for (var i = 0; i < StatisticsRecords.Days; i++)
        {
            var bar = UiKit.Box(panel.Week.Plot, "Day" + i, Theme.GoldRim, 6f);
            bar.RaycastTarget = false;
            panel.WeekBars[i] = bar;
            var day = PanelPieces.Value(panel.Week.Box, "DayLabel" + i, PlotX + i * slot, PlotY + PlotHeight + 4, slot, 30, Theme.FontTiny);
            panel.WeekDays[i] = day;
        }

        panel.Level = BuildChart(page, 2, "StatsLevel", "STATS_CHART_LEVEL");
        panel.LevelLine = Line(panel.Level.Plot, "LevelLine", Theme.SecondaryBottom);

        panel.Sources = BuildChart(page, 3, "StatsSources", "STATS_CHART_SOURCES");
        // Bars across: each source's name on the left, its share of the largest, its amount on the right.
        panel.Sources.Top.GameObject.SetActive(false);
        panel.Sources.Bottom.GameObject.SetActive(false);
        var rowHeight = (ChartHeight - PlotY - 8f) / SourceKeys.Length;
        var rows = panel.SourceRows = UiKit.Node(panel.Sources.Box, "Rows");
        for (var i = 0; i < SourceKeys.Length; i++)
        {
            var y = PlotY + i * rowHeight;
            var label = PanelPieces.Label(rows, SourceKeys[i], 12, y, 170, rowHeight, Theme.FontTiny, Theme.TextDark, SourceKeys[i]);
            label.Align = TextAlign.Left;
            label.ShrinkToFit = true;
            var track = UiKit.Box(rows, "Track" + i, Theme.PanelCream, 8f);
            PanelPieces.Place(track.Rect, 188, y + 6, 300, rowHeight - 12);
            track.RaycastTarget = false;
            var fill = UiKit.Box(track.GameObject, "Bar", SourceColors[i], 8f);
            fill.RaycastTarget = false;
            panel.SourceBars[i] = fill;
            var value = PanelPieces.Value(rows, "SourceValue" + i, 494, y, 110, rowHeight, Theme.FontTiny);
            value.Align = TextAlign.Right;
            panel.SourceValues[i] = value;
        }
        // The bars have no time axis.
        panel.Sources.Plot.SetActive(false);
        panel.Sources.Start.GameObject.SetActive(false);
        panel.Sources.End.GameObject.SetActive(false);
        return root;
    }

    private static Chart BuildChart(GameObject page, int index, string name, string titleKey)
    {
        var box = UiKit.Box(page, name, Theme.PanelCreamShade, 18f, Theme.PanelBorder.WithAlpha(0.6f), 2f);
        box.RaycastTarget = false;
        PanelPieces.Place(box.Rect, 0, index * (ChartHeight + ChartGap), BodyWidth, ChartHeight);
        var title = PanelPieces.Label(box.GameObject, titleKey, 14, 6, BodyWidth - 170, 36, Theme.FontSmall, Theme.TextDark, "Title");
        title.Align = TextAlign.Left;
        title.ShrinkToFit = true;

        var plot = UiKit.Box(box.GameObject, "Plot", Theme.PanelCream, 6f);
        plot.RaycastTarget = false;
        PanelPieces.Place(plot.Rect, PlotX, PlotY, PlotWidth, PlotHeight);
        // A faint middle line and the base line of the scale.
        var middle = UiKit.Box(plot.GameObject, "Middle", Theme.PanelBorder.WithAlpha(0.35f), 0f);
        middle.Rect.SetStretched(new Vector2(0, 0.5f), new Vector2(1, 0.5f), 0, -1, 0, -1);
        var axis = UiKit.Box(plot.GameObject, "Axis", Theme.TextDark.WithAlpha(0.6f), 0f);
        axis.Rect.SetStretched(new Vector2(0, 1), new Vector2(1, 1), 0, -2, 0, 0);

        var top = Value(box.GameObject, "ScaleTop", 4, PlotY - 6, PlotX - 10, 28, TextAlign.Right);
        var bottom = Value(box.GameObject, "ScaleBottom", 4, PlotY + PlotHeight - 22, PlotX - 10, 28, TextAlign.Right);
        var start = Value(box.GameObject, "AxisStart", PlotX, PlotY + PlotHeight + 4, PlotWidth / 2, 30, TextAlign.Left);
        var end = Value(box.GameObject, "AxisEnd", PlotX + PlotWidth / 2, PlotY + PlotHeight + 4, PlotWidth / 2, 30, TextAlign.Right);
        var empty = PanelPieces.Label(box.GameObject, "STATS_CHART_EMPTY", PlotX + 12, PlotY + 12, PlotWidth - 24, PlotHeight - 24, Theme.FontSmall,
            Theme.TextDark.WithAlpha(0.7f), "Empty");
        empty.Wrap = true;
        empty.ShrinkToFit = true;
        return new Chart(box.GameObject, plot.GameObject, middle.GameObject, top, bottom, start, end, empty);
    }

    private static UIText Value(GameObject parent, string name, float x, float y, float w, float h, TextAlign align)
    {
        var text = PanelPieces.Value(parent, name, x, y, w, h, Theme.FontTiny, Theme.TextDark);
        text.Align = align;
        text.Wrap = false;
        text.ShrinkToFit = true;
        return text;
    }

    private static UIPolyline Line(GameObject plot, string name, Color color)
    {
        var line = plot.Host.CreateObject(name, plot).AddComponent<UIPolyline>();
        line.Rect.Stretch(8, 10, 8, 4);
        line.Color = color;
        line.Thickness = 4f;
        line.DotSize = 10f;
        return line;
    }

    public void Show()
    {
        OpenPanel(PanelOpenType.SimpleScale);
        ShowPage(_showCharts);
        _redraw?.Cancel();
        _redraw = Host.Scheduler.Every(1f, Redraw, 1f, realTime: true);
    }

    protected override void OnRemoved()
    {
        _redraw?.Cancel();
        _redraw = null;
    }

    protected override void OnDestroy()
    {
        _redraw?.Cancel();
        base.OnDestroy();
    }

    private void ShowPage(bool charts)
    {
        _showCharts = charts;
        ChartsPage.SetActive(charts);
        FiguresPage.SetActive(!charts);
        UiKit.SetStyle(ChartsButton, charts ? UiButtonStyle.Primary : UiButtonStyle.Secondary);
        UiKit.SetStyle(FiguresButton, charts ? UiButtonStyle.Secondary : UiButtonStyle.Primary);
        Redraw();
    }

    /// <summary>Writes every chart and the figures from the statistics as they are now.</summary>
    public void Redraw()
    {
        if (PlayerStatistics.Of(Host) is not { } stats) return;
        Figures.Text = pkUIPlayerDataPanel.StatisticsText(Host);
        var notation = CoinNotation.Of(Host).Notation;
        string Coins(BigInteger v) => MechaTool.GetCurrencyString(v, notation);
        var series = stats.Series;

        // Coins per minute: the window of the minutes there are, now at the right.
        var minutes = series.Minutes;
        var max = Max(minutes);
        ShowScale(Minutes, max.Sign > 0, Coins(max), "0",
            minutes.Count > 1 ? Format("STATS_MINUTES_AGO", minutes.Count - 1) : "", StrUtil.GetText("STATS_NOW"));
        var span = Math.Max(1, minutes.Count - 1);
        MinutesLine.SetPoints(Minutes.Empty.GameObject.ActiveSelf ? [] : minutes.Select((v, i) => new Vector2(minutes.Count == 1 ? 1f : i / (float)span, 1f - Share(v, max))));

        // The week: coins per minute of each day's play, today in gold.
        var now = Host.Device.Now;
        var week = series.Week(now);
        var perMinute = week.Select(d => d is { Seconds: > 0 } day ? day.Coins * 60 / day.Seconds : (BigInteger?)null).ToArray();
        var weekMax = Max(perMinute.Select(v => v ?? BigInteger.Zero).ToList());
        ShowScale(Week, weekMax.Sign > 0, Coins(weekMax), "0", "", "");
        TodayLegend.SetActive(weekMax.Sign > 0);
        var slot = 1f / week.Length;
        for (var i = 0; i < week.Length; i++)
        {
            var bar = WeekBars[i];
            bar.GameObject.SetActive(weekMax.Sign > 0);
            // A day not played keeps a thin grey stub, so that the week still reads as seven days.
            var share = perMinute[i] is { } v ? MathF.Max(0.02f, Share(v, weekMax)) : 0.02f;
            bar.Color = perMinute[i] == null ? Theme.Disabled : i == week.Length - 1 ? Theme.Gold : Theme.GoldRim;
            bar.Rect.SetStretched(new Vector2((i + 0.2f) * slot, 1f - share * 0.92f), new Vector2((i + 0.8f) * slot, 1f), 0, 0, 0, 2);
            WeekDays[i].Text = weekMax.Sign == 0 ? "" : now.Date.AddDays(i + 1 - week.Length).ToString("MM-dd", CultureInfo.InvariantCulture);
            WeekDays[i].Color = i == week.Length - 1 ? Theme.PrimaryOutline : Theme.TextDark;
        }

        // The highest level: a step at each rise, held to the play time now.
        var steps = series.Levels;
        var played = Math.Max(1, stats.PlaySeconds);
        var top = steps.Count > 0 ? Math.Max(2, steps[^1].Level) : 2;
        // Nothing yet until a level was reached beyond the first.
        ShowScale(Level, steps.Count > 1 || steps.Count == 1 && steps[0].Level > 1, top.ToString(CultureInfo.InvariantCulture), "1", "0", pkUICloudSavePanel.PlayTime(played));
        var points = new List<Vector2>();
        float X(int second) => Math.Clamp(second / (float)played, 0f, 1f);
        float Y(int level) => 1f - (level - 1) / (float)(top - 1);
        for (var i = 0; i < steps.Count; i++)
        {
            if (i > 0) points.Add(new Vector2(X(steps[i].PlaySecond), Y(steps[i - 1].Level)));
            points.Add(new Vector2(X(steps[i].PlaySecond), Y(steps[i].Level)));
        }
        if (steps.Count > 0) points.Add(new Vector2(1f, Y(steps[^1].Level)));
        LevelLine.SetPoints(Level.Empty.GameObject.ActiveSelf ? [] : points);

        // Coins by source.
        var amounts = PlayerStatistics.ChartedSources.Select(stats.CoinsFrom).ToList();
        var most = Max(amounts);
        Sources.Empty.GameObject.SetActive(most.Sign == 0);
        SourceRows.SetActive(most.Sign > 0);
        for (var i = 0; i < amounts.Count; i++)
        {
            SourceBars[i].FillAmount = amounts[i].Sign > 0 ? MathF.Max(0.02f, Share(amounts[i], most)) : 0f;
            SourceValues[i].Text = Coins(amounts[i]);
        }
    }

    /// <summary>A chart's scale and axis texts, or (with nothing to show) its empty line in their place.</summary>
    private static void ShowScale(Chart chart, bool any, string top, string bottom, string start, string end)
    {
        chart.Empty.GameObject.SetActive(!any);
        // The empty line stands alone in the plot, no grid line through it.
        chart.Middle.SetActive(any);
        chart.Top.Text = any ? top : "";
        chart.Bottom.Text = any ? bottom : "";
        chart.Start.Text = any ? start : "";
        chart.End.Text = any ? end : "";
    }

    private static BigInteger Max(IReadOnlyList<BigInteger> values) => values.Count == 0 ? BigInteger.Zero : values.Max();

    /// <summary>v as a share of max, 0..1 (exact enough for a picture, whatever the size of the numbers).</summary>
    public static float Share(BigInteger v, BigInteger max) =>
        max.Sign <= 0 || v.Sign <= 0 ? 0f : (float)(double)(BigInteger.Min(v, max) * 10_000 / max) / 10_000f;

    private static string Format(string key, params object[] args) =>
        string.Format(CultureInfo.InvariantCulture, StrUtil.GetText(key), args);
}
