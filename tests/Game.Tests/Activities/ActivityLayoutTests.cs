/*
 * Turns the make-money panel's gear through a full circle and checks that its screen rectangle
 * stays inside JobArea and its centre stays in place.
 */
using FortuneMerge.Engine;
using FortuneMerge.Engine.UI;
using FortuneMerge.Game.Activities.MakeMoney;
using FortuneMerge.Game.Tests.Screen;
using FortuneMerge.Game.UI;
using FortuneMerge.Game.Activities.MakeMoney.Panels;

namespace FortuneMerge.Game.Tests.Activities;

/// <summary>What activity panels draw stays inside the piece of the panel it belongs to.</summary>
public class ActivityLayoutTests
{
    [Fact]
    public void The_work_shifts_turning_gear_stays_inside_its_job_area_at_every_angle()
    {
        using var f = new ScreenFixture();
        GameObject? root = null;
        UIManager.Instance!.AddUI(pkUIMakeMoneyPanel.TemplateName, UIMatchType.Height, UiType.Top, (go, _) => root = go, []);
        Assert.True(f.Host.RunUntil(() => root != null, 60));
        var panel = root!.GetComponent<pkUIMakeMoneyPanel>()!;
        // No job is started here, so the gear is switched on by hand.
        panel.mWorking.GameObject.SetActive(true);
        var area = root.FindDeep("JobArea")!.GetComponent<UIRect>()!.ScreenRect;
        // Measured before the first turn, as the fixed point for the angles below.
        var centre = panel.mWorking.Rect.ScreenCenter;
        // Steps of 15° give 24 angles from 0° to 345°, among them 45° and its like, where the box
        // around a turned square is widest.
        for (var angle = 0f; angle < 360f; angle += 15f)
        {
            panel.mWorking.GameObject.LocalRotation = angle;
            var gear = panel.mWorking.Rect.ScreenRect;
            Assert.True(gear.X >= area.X && gear.Y >= area.Y && gear.Right <= area.Right && gear.Bottom <= area.Bottom,
                $"at {angle}° the gear {gear} leaves its area {area}");
            // It turns about its own centre.
            Assert.True(System.Numerics.Vector2.Distance(centre, panel.mWorking.Rect.ScreenCenter) < 0.5f);
        }
    }
}
