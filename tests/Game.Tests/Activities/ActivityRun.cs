/*
 * Brings up a NetRun that is logged in and connected, and wraps opening a panel, pressing a button
 * and reading the tips. Each step also waits a little, so callers can check results directly.
 */
using FortuneMerge.Engine.UI;
using FortuneMerge.Game.Activities.Common;
using FortuneMerge.Game.Net;
using FortuneMerge.Game.Tests.Net;
using FortuneMerge.Game.UI;
using FortuneMerge.Game.Activities.Common.Panels;

namespace FortuneMerge.Game.Tests.Activities;

/// <summary>A run logged in on the loopback server with the activities installed, and the panel steps the tests share.</summary>
internal static class ActivityRun
{
    public static NetRun Start(LoopbackServer server, string device)
    {
        var run = new NetRun(server.BaseUrl, withUi: true);
        ActivityServices.Install(run.Root);
        var login = run.Login(device)!;
        Assert.Equal(0, login.error_code);
        // The login's data goes into the saves before the state turns to Connection, so requests
        // made from then on work on a loaded account.
        FortuneMerge.Game.Save.SaveManager.Instance!.LoadDataOnWWWSignIn(login);
        HttpNetController.SetStateForTest(EHttpNetState.Connection);
        return run;
    }

    public static T Open<T>(NetRun run, Action open) where T : Engine.Component
    {
        open();
        T? panel = null;
        Assert.True(run.Until(() => (panel = ActivityUi.Find<T>(run.Host)) != null, 6000), typeof(T).Name + " did not open");
        // The panel is found as soon as it exists; this wait lets its opening move on before the
        // caller presses anything.
        run.Until(() => false, 30);
        return panel!;
    }

    public static void Click(NetRun run, string name)
    {
        Assert.True(UITestDriver.Click(run.Host, name), name + " could not be pressed");
        run.Until(() => false, 20);
    }

    public static List<string> Tips(NetRun run) =>
        run.Host.AllObjects().Where(o => o.ActiveInHierarchy).Select(o => o.GetComponent<pkUITipsPanel>()).OfType<pkUITipsPanel>()
            .Select(t => t.mShowTips.Text).ToList();
}
