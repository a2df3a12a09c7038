/*
 * Follows a rewarded video from the request to what the server grants for it. LoggedIn builds a
 * connected run on the caller's loopback server; a test then starts a video, ends it early or
 * watches it, waits for the callback, and asks the server what it will pay. The first test carries
 * the completion by hand from AdSessions into a request, while the second leaves that to
 * TurnTableTaskManager and compares spin counts.
 */
using FortuneMerge.Engine.Platform;
using FortuneMerge.Game.Activities.Common;
using FortuneMerge.Game.Activities.TurnTable;
using FortuneMerge.Game.Ads;
using FortuneMerge.Game.Net;
using FortuneMerge.Game.Save;
using FortuneMerge.Game.Tables;
using FortuneMerge.Game.Tests.Net;
using FortuneMerge.Protocol;

namespace FortuneMerge.Game.Tests.Ads;

/// <summary>Rewarded videos against the real server: a watched one leaves a completion for one reward, one closed
/// early leaves none, and the turn table's video task is paid only after its video.</summary>
public class VideoSessionTests
{
    /// <summary>
    /// The caller owns the returned run and must dispose it before the server, which the order of
    /// the using lines ensures.
    /// </summary>
    private static AdsRun LoggedIn(LoopbackServer server, string device)
    {
        var run = new AdsRun(baseUrl: server.BaseUrl);
        Assert.Equal(0, run.Send<PlayerLogin_ResData>(ENetProType.auth, new PlayerLogin_ReqData { platform = 0, device_id = device })!.error_code);
        HttpNetController.SetStateForTest(EHttpNetState.Connection);
        return run;
    }

    [Fact]
    public async Task A_watched_video_leaves_one_completion_and_a_video_closed_early_none()
    {
        await using var server = await LoopbackServer.StartAsync();
        using var run = LoggedIn(server, "session-1");
        // The connection state is set through a static call and not held by the run, so the
        // finally block puts it back to Non even when an assertion fails.
        try
        {
            var calls = new List<bool>();
            // The callback adds its verdict to the list, so the count tells that it fired and the
            // value whether the video was watched.
            run.Ads.ShowAds(EAdsSourceType.lottery, AdsLogic.EAdsType.RV, calls.Add);
            run.ShownVideo().CloseEarly();
            // The completion is looked for only after the callback, since before it the session
            // may still be under way.
            Assert.True(run.Host.RunUntil(() => calls.Count == 1, 2000));
            Assert.Null(AdSessions.TakeCompletion(run.Host));

            run.Ads.ShowAds(EAdsSourceType.lottery, AdsLogic.EAdsType.RV, calls.Add);
            run.ShownVideo().Watch();
            Assert.True(run.Host.RunUntil(() => calls.Count == 2, 2000));
            Assert.Equal([false, true], calls);
            var completion = AdSessions.TakeCompletion(run.Host);
            Assert.NotNull(completion);
            // Taking the completion removes it, so a second take finds nothing and one video
            // cannot back two rewards.
            Assert.Null(AdSessions.TakeCompletion(run.Host));
            // The server takes it once.
            var body = new VideoReward_ReqData { adCompletion = completion };
            Assert.Equal(0, run.Send<StarBankVideo_ResData>(ENetProType.starbank_video, body)!.error_code);
            Assert.Equal((int)ENetCodeType.Refused, run.Send<StarBankVideo_ResData>(ENetProType.starbank_video, body)!.error_code);
        }
        finally { HttpNetController.SetStateForTest(EHttpNetState.Non); }
    }

    [Fact]
    public async Task The_turn_tables_video_task_pays_its_spin_only_for_a_video_watched_to_its_end()
    {
        await using var server = await LoopbackServer.StartAsync();
        using var run = LoggedIn(server, "spintask-1");
        try
        {
            // The task manager is looked up through these services, so they must be installed
            // before a task is started.
            ActivityServices.Install(run.Root);
            var task = LuckySpinTaskC.mTaskList.First(t => (TurnTableTaskType)t.taskType == TurnTableTaskType.RV);
            var open = run.Send<TurnTableOpenPanel_esData>(ENetProType.turntable_openpanel, new TurnTableOpenPanel_ReqData())!;
            var record = SaveManager.Instance!.mSaveTurnTableTaskData;
            // The local task record is filled from the server's answer; without it the next check
            // would not reflect what the server allows.
            record.LoadDataOnOpenPanel(open.taskCanFinishCount, open.taskCanFinishState);
            Assert.True(record.GetTaskCanFinshStateByTaskID(task.id));

            var done = 0;
            TurnTableTaskManager.WatchForTask(task, run.Host, () => done++);
            run.ShownVideo().CloseEarly();
            // There is no success to wait for, so a fixed 60 frames give a wrong callback the
            // chance to show itself.
            run.Frames(60);
            Assert.Equal(0, done);
            Assert.True(run.Log.Contains("RV失败"));
            // The count is asked from the server again, so it proves that no spin was granted
            // there, not just that the client showed none.
            Assert.Equal(open.count, run.Send<TurnTableOpenPanel_esData>(ENetProType.turntable_openpanel, new TurnTableOpenPanel_ReqData())!.count);

            // The same task is used again: an early close must leave it open for another try.
            TurnTableTaskManager.WatchForTask(task, run.Host, () => done++);
            run.ShownVideo().Watch();
            Assert.True(run.Host.RunUntil(() => done == 1, 2000), "the watched video's task was not finished");
            Assert.True(ActivityServices.Get<TurnTableTaskManager>(run.Host)!.turnTableTaskFinish_EsData!.state);
            // The grant is the task's own rewardNumber on top of the first count: with 2 spins and
            // a reward of 1 the server must now answer 3.
            Assert.Equal(open.count + task.rewardNumber,
                run.Send<TurnTableOpenPanel_esData>(ENetProType.turntable_openpanel, new TurnTableOpenPanel_ReqData())!.count);
        }
        finally { HttpNetController.SetStateForTest(EHttpNetState.Non); }
    }
}
