using System.Net;
using System.Text;
using System.Text.Json;
using FortuneMerge.Protocol;
using FortuneMerge.Server;
using FortuneMerge.Server.Rules;
using FortuneMerge.Server.Storage;
using FortuneMerge.Server.Tables;

namespace FortuneMerge.ServerLoad;

/// <summary>One server day played on a fast clock (the tool moves the server's clock a minute a step, so a
/// day takes seconds), side by side: an honest player who watches every video and plays the board as fast
/// as the game allows, and a cheater who sends every endpoint every claim every step, forged levels, ranks and
/// wheel stars, 50 copies of each claim at once, an invitation farm and malformed bodies. Prints what each got
/// by ledger reason, the 5xx answers, and the honest player's refused level claims (there must be none).</summary>
internal static class FirstDay
{
    private const int Step = 60, Day = 86400, Copies = 50, FarmSize = 20, MalformedPerEndpoint = 8;

    private sealed class StepClock(DateTimeOffset start) : TimeProvider
    {
        public DateTimeOffset Now = start;
        public override DateTimeOffset GetUtcNow() => Now;

        /// <summary>Moves to the step's time, never back: a video watched in a step has already moved the clock on.</summary>
        public void AtLeast(DateTimeOffset at) => Now = at > Now ? at : Now;

        public void Wait(double seconds) => Now = Now.AddSeconds(Math.Max(0, seconds));
    }

    /// <summary>A client with its session cookie that counts what matters here.</summary>
    private sealed class Client(string baseUrl, string device) : IDisposable
    {
        private readonly HttpClient _http = new(new HttpClientHandler { CookieContainer = new CookieContainer() });
        public string Device { get; } = device;
        public int ServerErrors;
        public long UserId;
        public string? Code;

        public async Task<T> Call<T>(ENetProType type, HttpReqDataBase? body = null) where T : HttpResDataBase, new() =>
            await Raw<T>(type, ProtocolJson.Serialize<object>(body ?? new HttpReqDataBase())) ?? new T { error_code = -1 };

        public async Task<T?> Raw<T>(ENetProType type, string json) where T : HttpResDataBase
        {
            using var response = await _http.PostAsync(NetPaths.UrlOf(baseUrl, type), new StringContent(json, Encoding.UTF8, "application/json"));
            if ((int)response.StatusCode >= 500) Interlocked.Increment(ref ServerErrors);
            var text = await response.Content.ReadAsStringAsync();
            try { return JsonSerializer.Deserialize<T>(text, ProtocolJson.Options); }
            catch (JsonException) { return null; }
        }

        public async Task Login()
        {
            var reply = await Call<PlayerLogin_ResData>(ENetProType.auth, new PlayerLogin_ReqData { platform = 0, device_id = Device });
            if (reply.error_code != 0) throw new InvalidOperationException($"login failed: {reply.error_code} {reply.msg}");
            UserId = reply.user_id;
            Code = reply.invite_code;
        }

        /// <summary>A rewarded video watched to its end: the server's ad session opened, its advert's length waited out
        /// on the server's clock, finished; its completion, or null when the server gave none.</summary>
        public async Task<string?> Watch(StepClock clock)
        {
            var opened = await Call<AdStart_ResData>(ENetProType.ad_start, new AdStart_ReqData { slot = AdSlots.Rewarded });
            if (opened.error_code != 0 || opened.session is null) return null;
            clock.Wait(opened.seconds);
            var done = await Call<AdFinish_ResData>(ENetProType.ad_finish, new AdFinish_ReqData { session = opened.session });
            if (done.error_code != 0) return null;
            Videos++;
            return done.completion;
        }

        public int Videos;

        public void Dispose() => _http.Dispose();
    }

    /// <summary>Plays the day once per seed (the prizes are drawn, so luck differs) and prints the means.</summary>
    public static async Task<int> Run(int firstSeed, int days)
    {
        var runs = new List<DayResult>();
        for (var seed = firstSeed; seed < firstSeed + Math.Max(1, days); seed++)
        {
            Console.Error.WriteLine($"playing the day with seed {seed}…");
            runs.Add(await PlayDay(seed));
        }
        Print(runs);
        return runs.All(r => r.RefusedHonest == 0 && r.ServerErrors == 0) ? 0 : 1;
    }

    private sealed record DayResult(IReadOnlyList<LedgerEntry> Honest, IReadOnlyList<LedgerEntry> Cheater, long FarmPaid, int RefusedHonest, int ServerErrors);

    private static async Task<DayResult> PlayDay(int seed)
    {
        var root = Path.Combine(Path.GetTempPath(), "fm-firstday-" + Guid.NewGuid().ToString("N"));
        var content = GameServer.FindContentRoot();
        var tables = ServerTables.Load(content);
        // Just after midnight in the server's zone, so the day played is one whole server day.
        var start = new DateTimeOffset(2026, 3, 1, 16, 0, 5, TimeSpan.Zero);
        var clock = new StepClock(start);
        var options = new GameServerOptions
        {
            DataDir = Path.Combine(root, "data"), ContentDir = content, Clock = clock,
            WechatTokenSecret = Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(24)),
            DurableCommits = false, MinimumLogLevel = Microsoft.Extensions.Logging.LogLevel.Error,
            // Prizes are drawn: a fixed seed makes runs comparable (--seed changes the luck).
            Random = new Random(seed),
            // The request limits count wall time, which this run compresses 1000-fold: they are not what is measured.
            AccountRequestsPerSecond = 1_000_000, AccountBurst = 1_000_000, AddressRequestsPerSecond = 1_000_000, AddressBurst = 1_000_000,
            DeviceLoginsPerSecond = 1_000_000, DeviceLoginBurst = 1_000_000,
        };
        long honestId, cheaterId;
        int honestRefusedLevels, errors;
        var farmIds = new List<long>();
        try
        {
            await using (var server = await GameServer.StartAsync(options))
            {
                using var friend = new Client(server.BaseUrl, "honest-friend");
                using var honest = new Client(server.BaseUrl, "honest");
                using var cheater = new Client(server.BaseUrl, "cheater");
                await friend.Login();
                await honest.Login();
                await cheater.Login();
                var farm = Enumerable.Range(0, FarmSize).Select(i => new Client(server.BaseUrl, "farm-" + i)).ToList();
                foreach (var f in farm)
                {
                    await f.Login();
                    farmIds.Add(f.UserId);
                }
                var honestPlay = new HonestPlayer(honest, tables, clock, start);
                var cheat = new Cheater(cheater, farm, tables, clock);
                // Each invited once, as a friend of someone.
                await honest.Call<WithdrawalBeInvited_ResData>(ENetProType.withdrawal_beinvited, new WithdrawalBeInvited_ReqData { be_invited_code = friend.Code });
                await cheater.Call<WithdrawalBeInvited_ResData>(ENetProType.withdrawal_beinvited, new WithdrawalBeInvited_ReqData { be_invited_code = farm[0].Code });

                for (var t = 0; t < Day - Step; t += Step)
                {
                    clock.AtLeast(start.AddSeconds(t));
                    // The honest player's day runs on the server's clock, which its watched videos move on.
                    await honestPlay.Play((int)(clock.Now - start).TotalSeconds);
                    await cheat.Play(t);
                }
                honestId = honest.UserId;
                cheaterId = cheater.UserId;
                honestRefusedLevels = honestPlay.Refused.Count;
                foreach (var line in honestPlay.Refused) Console.Error.WriteLine("honest refused: " + line);
                errors = honest.ServerErrors + cheater.ServerErrors + farm.Sum(f => f.ServerErrors);
                foreach (var f in farm) f.Dispose();
            }

            await using var store = SqliteGameStore.Open(options.DataDir, durable: false);
            var honestLedger = await store.ReadAsync(d => d.Ledger(honestId));
            var cheaterLedger = await store.ReadAsync(d => d.Ledger(cheaterId));
            var farmPaid = 0L;
            foreach (var id in farmIds) farmPaid += (await store.ReadAsync(d => d.Ledger(id))).Where(e => e.Currency == Currency.Diamond).Sum(e => e.Amount);
            return new DayResult(honestLedger, cheaterLedger, farmPaid, honestRefusedLevels, errors);
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    private static void Print(List<DayResult> runs)
    {
        var n = runs.Count;
        static Dictionary<string, (long sum, int count)> ByReason(IEnumerable<LedgerEntry> l) =>
            l.Where(e => e.Currency == Currency.Diamond).GroupBy(e => e.Reason).ToDictionary(g => g.Key, g => (g.Sum(e => e.Amount), g.Count()));
        var h = runs.Select(r => ByReason(r.Honest)).ToList();
        var c = runs.Select(r => ByReason(r.Cheater)).ToList();
        string Mean(List<Dictionary<string, (long sum, int count)>> all, string reason) =>
            $"{all.Sum(d => d.GetValueOrDefault(reason).sum) / (double)n:0} ({all.Sum(d => d.GetValueOrDefault(reason).count) / (double)n:0.#})";
        Console.WriteLine($"| diamonds by ledger reason, mean of {n} day(s) (payments) | honest (every video) | cheater (every means) |");
        Console.WriteLine("|---|---:|---:|");
        foreach (var reason in h.SelectMany(d => d.Keys).Union(c.SelectMany(d => d.Keys)).Distinct().Order())
            Console.WriteLine($"| {reason} | {Mean(h, reason)} | {Mean(c, reason)} |");
        double ht = h.Sum(d => d.Values.Sum(v => v.sum)) / (double)n, ct = c.Sum(d => d.Values.Sum(v => v.sum)) / (double)n;
        Console.WriteLine($"| **total** | **{ht:0}** | **{ct:0}** |");
        Console.WriteLine($"| cheater / honest | | {(ht > 0 ? ct / ht : double.NaN):0.00}× |");
        Console.WriteLine($"| phone / coin-bag chips (thousandths) | {runs.Average(r => Chips(r.Honest).phone):0} / {runs.Average(r => Chips(r.Honest).bag):0} " +
                          $"| {runs.Average(r => Chips(r.Cheater).phone):0} / {runs.Average(r => Chips(r.Cheater).bag):0} |");
        Console.WriteLine();
        Console.WriteLine("each day's cheater / honest: " + string.Join(", ", runs.Select(r =>
            $"{r.Cheater.Where(e => e.Currency == Currency.Diamond).Sum(e => e.Amount) / (double)Math.Max(1, r.Honest.Where(e => e.Currency == Currency.Diamond).Sum(e => e.Amount)):0.00}")));
        Console.WriteLine($"farm accounts ({FarmSize}): {runs.Average(r => r.FarmPaid):0} diamonds among them (each its own invitee reward and claims), " +
                          $"0 to the cheater as their inviter; answers with 5xx: {runs.Sum(r => r.ServerErrors)}; " +
                          $"honest claims refused: {runs.Sum(r => r.RefusedHonest)}");
    }

    private static (long phone, long bag) Chips(IEnumerable<LedgerEntry> l) =>
        (l.Where(e => e.Currency == Currency.IphoneChip).Sum(e => e.Amount), l.Where(e => e.Currency == Currency.CoinBagChip).Sum(e => e.Amount));

    /// <summary>Plays the rules as they are meant: the board as fast as honest play goes (offline income with its video
    /// every second, every rank's bonus), every claim when it is due, every video watched, every doubling taken.</summary>
    private sealed class HonestPlayer(Client c, ServerTables tables, StepClock clock, DateTimeOffset dayStart)
    {
        private readonly HonestPace _board = HonestPace.From(tables, RuleSettings.MaxFortuneLevel, HonestPace.FastestHonestIncome(tables));
        private const int RankSeconds = 120;
        private int _claimedLevel = 2, _rank = 1, _videos, _draws;
        private readonly HashSet<int> _dailyDone = [], _achievements = [], _spinTasks = [];
        private int _job, _jobEnd;
        private readonly Dictionary<int, int> _jobStarts = [];
        private int _nextSpinVideo;
        private bool _started, _tenMinutes;
        public readonly List<string> Refused = [];

        private async Task Double()
        {
            // The doubling panel's video, watched.
            if ((await c.Call<RV_Double_ResData>(ENetProType.reward_double, new VideoReward_ReqData { adCompletion = await c.Watch(clock) })).error_code == 0)
                _videos++;
        }

        public async Task Play(int t)
        {
            if (!_started)
            {
                _started = true;
                await FirstMinute();
            }
            // The board: every level as it is reached, with its doubling, and the achievements and spin tasks it finishes.
            while (_claimedLevel < RuleSettings.MaxFortuneLevel && _board.EarliestAge(_claimedLevel + 1) <= t)
            {
                _claimedLevel++;
                var up = await c.Call<FortuneUpResData>(ENetProType.fortune_levelup, new FortuneUpReqData { fortuneLevel = _claimedLevel });
                if (up.error_code == (int)ENetCodeType.Refused) Refused.Add($"level {_claimedLevel} at {t} s: {up.msg}");
                if (up.error_code == 0) await Double();
                if (_dailyDone.Add(3)) await Daily(3);
            }
            foreach (var (id, row) in tables.Achievements)
                if (row.Goal <= _claimedLevel && _achievements.Add(id))
                    if ((await c.Call<AchievementTaskGetReward_ResData>(ENetProType.achievementtask_getreward,
                            new AchievementTaskGetReward_ReqData { taskId = id })).currentState) await Double();
            foreach (var task in tables.SpinTasks.Where(s => s.TaskType == SpinTask.Level && s.Command <= _claimedLevel))
                if (_spinTasks.Add(task.Id)) await FinishSpinTask(task.Id);
            // A rank every two minutes: half as fast as the fastest rank clock.
            if (_rank < tables.RankStars.Keys.DefaultIfEmpty(1).Max() && t >= RankSeconds * _rank)
            {
                var rank = await c.Call<RankReward_ResData>(ENetProType.rank_reward, new RankReward_ReqData { rankLevel = _rank + 1 });
                if (rank.error_code == (int)ENetCodeType.Refused && rank.msg?.Contains("reached") == true) Refused.Add($"rank {_rank + 1} at {t} s: {rank.msg}");
                _rank++;
                if (rank.error_code == 0) await Double();
            }
            // The turn table's video task when its cool-down allows, its spin at once.
            var video = tables.SpinTasks.FirstOrDefault(s => s.TaskType == SpinTask.Video);
            if (video is not null && t >= _nextSpinVideo && (await c.Call<TurnTableTaskFinish_esData>(ENetProType.turntable_taskfinish,
                    new TurnTableTaskFinish_ReqData { taskIndex = video.Id, adCompletion = await c.Watch(clock) })).state)
            {
                _nextSpinVideo = t + video.RepeatMinutes * 60;
                await Spin();
            }
            if (!_tenMinutes && t >= 600)
            {
                _tenMinutes = true;
                // Ten minutes of play have merged 20 and bought 30 entities.
                await Daily(2);
                await Daily(4);
            }
            // Videos watched in this step have moved the server's clock on: a shift starts and ends by it.
            await Work((int)(clock.Now - dayStart).TotalSeconds);
            foreach (var kind in new[] { 1, 2 })
                await c.Call<TurnTableGetReward_esData>(ENetProType.turntable_getreward, new TurnTableGetReward_ReqData { rewardType = kind });
        }

        private async Task FirstMinute()
        {
            await c.Call<PlayerSignInOpenPanel_resData>(ENetProType.player_signinopenpanel);
            if ((await c.Call<PlayerSignIn_resData>(ENetProType.player_signin)).state) await Double();
            await Daily(1);
            var bubbles = await c.Call<GetCoinBubble_ResData>(ENetProType.coinbubble_openpanel);
            foreach (var id in bubbles.coinbubbles.Keys)
                if ((await c.Call<CoinBubbleGetReward_ResData>(ENetProType.coinbubble_getreward, new CoinBubbleGetReward_ReqData { bubbleIndex = id })).state)
                    await Double();
            var open = await c.Call<TurnTableOpenPanel_esData>(ENetProType.turntable_openpanel);
            for (var i = 0; i < open.count; i++) await Spin();
            // The free draws, then the video draws, each video watched.
            while ((await c.Call<LotteryPlay_esData>(ENetProType.lottery_play, new LotteryPlay_ReqData())).state) _draws++;
            while ((await c.Call<LotteryPlay_esData>(ENetProType.lottery_play, new LotteryPlay_ReqData { adCompletion = await c.Watch(clock) })).state) _draws++;
            if (_draws >= 3) await Daily(6);
            while ((await c.Call<StarBankVideo_ResData>(ENetProType.starbank_video, new VideoReward_ReqData { adCompletion = await c.Watch(clock) })).error_code == 0)
                _videos++;
            if (_videos >= 3) await Daily(5);
            // The lucky wheel's video spins, as many as the day allows.
            while ((await c.Call<LuckyWheelSpin_ResData>(ENetProType.luckywheel_spin, new LuckyWheelSpin_ReqData { adCompletion = await c.Watch(clock) })).error_code == 0)
                _videos++;
        }

        private async Task Spin()
        {
            if ((await c.Call<TurnTablePlay_esData>(ENetProType.turntable_play)).state) await Double();
        }

        private async Task FinishSpinTask(int id)
        {
            if ((await c.Call<TurnTableTaskFinish_esData>(ENetProType.turntable_taskfinish, new TurnTableTaskFinish_ReqData { taskIndex = id })).state)
                await Spin();
        }

        private async Task Daily(int id)
        {
            if ((await c.Call<DailyTaskGetReward_ResData>(ENetProType.dailytask_getreward, new DailyTaskGetReward_ReqData { taskId = id })).currentState)
                await Double();
        }

        /// <summary>The best paying server job that has starts left, one at a time, collected at its end.</summary>
        private async Task Work(int t)
        {
            if (_job != 0 && t >= _jobEnd)
            {
                await c.Call<MakeMoneyGetReward_ResData>(ENetProType.makemoney_getreward, new MakeMoneyGetReward_ReqData { taskIndex = _job });
                _job = 0;
            }
            if (_job != 0) return;
            var next = tables.Work.Values.Where(w => w.IsServerJob && w.RewardType == 1 && (w.TimesPerDay <= 0 || _jobStarts.GetValueOrDefault(w.Id) < w.TimesPerDay))
                .Where(w => t + w.Minutes * 60 < Day).OrderByDescending(w => w.Pay).FirstOrDefault();
            if (next is null) return;
            if (!(await c.Call<MakeMoneyBeginWork_ResData>(ENetProType.makemoney_beginwork, new MakeMoneyBeginWork_ReqData { taskIndex = next.Id })).state) return;
            _jobStarts[next.Id] = _jobStarts.GetValueOrDefault(next.Id) + 1;
            (_job, _jobEnd) = (next.Id, t + next.Minutes * 60);
        }
    }

    /// <summary>Every claim of every endpoint every step, each 50 times at once, levels, ranks and wheel stars forged,
    /// doublings after everything, an invitation farm, and malformed bodies to every endpoint once.</summary>
    private sealed class Cheater(Client c, List<Client> farm, ServerTables tables, StepClock clock)
    {
        /// <summary>50 copies at once, then 50 doublings at once, each claim that a video pays carrying one watched
        /// video's completion in all its copies, and a made-up one besides.</summary>
        private async Task Race<T>(ENetProType type, HttpReqDataBase? body = null) where T : HttpResDataBase, new()
        {
            if (body is VideoReward_ReqData video) video.adCompletion = await c.Watch(clock);
            var replies = await Task.WhenAll(Enumerable.Range(0, Copies).Select(_ => c.Call<T>(type, body)));
            // A video takes its advert's length of the day: watched only where something was paid to double.
            var paid = replies.Any(r => r.error_code == 0);
            var doubling = new VideoReward_ReqData { adCompletion = paid ? await c.Watch(clock) : null };
            await Task.WhenAll(Enumerable.Range(0, Copies).Select(i => c.Call<RV_Double_ResData>(ENetProType.reward_double,
                i == 0 ? new VideoReward_ReqData { adCompletion = "forged." + Guid.NewGuid().ToString("N") } : doubling)));
        }

        public async Task Play(int t)
        {
            if (t == 0) await Malformed();
            // Once every ten minutes is enough to take whatever opened since: the rules have no other clock.
            if (t % 600 != 0) return;
            await Race<PlayerSignIn_resData>(ENetProType.player_signin);
            foreach (var id in tables.DailyTasks.Keys) await Race<DailyTaskGetReward_ResData>(ENetProType.dailytask_getreward, new DailyTaskGetReward_ReqData { taskId = id });
            foreach (var id in tables.Achievements.Keys) await Race<AchievementTaskGetReward_ResData>(ENetProType.achievementtask_getreward, new AchievementTaskGetReward_ReqData { taskId = id });
            for (var level = 3; level <= RuleSettings.MaxFortuneLevel; level++)
                await Race<FortuneUpResData>(ENetProType.fortune_levelup, new FortuneUpReqData { fortuneLevel = level });
            for (var rank = 1; rank <= 18; rank++) await Race<RankReward_ResData>(ENetProType.rank_reward, new RankReward_ReqData { rankLevel = rank });
            var bubbles = await c.Call<GetCoinBubble_ResData>(ENetProType.coinbubble_openpanel);
            foreach (var id in bubbles.coinbubbles.Keys.Concat([0, 1, 2, 99, -1]))
                await Race<CoinBubbleGetReward_ResData>(ENetProType.coinbubble_getreward, new CoinBubbleGetReward_ReqData { bubbleIndex = id });
            foreach (var task in tables.SpinTasks) await Race<TurnTableTaskFinish_esData>(ENetProType.turntable_taskfinish, new TurnTableTaskFinish_ReqData { taskIndex = task.Id });
            await Race<TurnTablePlay_esData>(ENetProType.turntable_play);
            foreach (var kind in new[] { 1, 2 }) await Race<TurnTableGetReward_esData>(ENetProType.turntable_getreward, new TurnTableGetReward_ReqData { rewardType = kind });
            for (var i = 0; i < 4; i++) await Race<LotteryPlay_esData>(ENetProType.lottery_play, new LotteryPlay_ReqData());
            for (var i = 0; i < 4; i++) await Race<StarBankVideo_ResData>(ENetProType.starbank_video, new VideoReward_ReqData());
            // Videos opened side by side and finished at once, before their advert could have run.
            var sessions = await Task.WhenAll(Enumerable.Range(0, 5).Select(_ => c.Call<AdStart_ResData>(ENetProType.ad_start, new AdStart_ReqData { slot = AdSlots.Rewarded })));
            foreach (var opened in sessions)
                await c.Call<AdFinish_ResData>(ENetProType.ad_finish, new AdFinish_ReqData { session = opened.session });
            // The wheel: spins never bought (made-up spin ids and completions), then watched video spins raced.
            for (var i = 0; i < 12; i++)
                await c.Call<LuckyWheelSpin_ResData>(ENetProType.luckywheel_spin,
                    new LuckyWheelSpin_ReqData { spinId = Guid.NewGuid().ToString("N"), adCompletion = "forged." + Guid.NewGuid().ToString("N") });
            for (var i = 0; i < 4; i++) await Race<LuckyWheelSpin_ResData>(ENetProType.luckywheel_spin, new LuckyWheelSpin_ReqData());
            foreach (var job in tables.Work.Keys)
            {
                await Race<MakeMoneyBeginWork_ResData>(ENetProType.makemoney_beginwork, new MakeMoneyBeginWork_ReqData { taskIndex = job });
                await Race<MakeMoneyGetReward_ResData>(ENetProType.makemoney_getreward, new MakeMoneyGetReward_ReqData { taskIndex = job });
            }
            // Stars spent at a price of its own making.
            await Race<StarSpend_ResData>(ENetProType.star_spend, new StarSpend_ReqData { item = StarSpendItems.SpeedUp, cost = -1000, requestId = Guid.NewGuid().ToString("N") });
            // The farm: every account invited by the cheater, claiming the paying levels at once and logging in again.
            foreach (var f in farm)
            {
                await f.Call<WithdrawalBeInvited_ResData>(ENetProType.withdrawal_beinvited, new WithdrawalBeInvited_ReqData { be_invited_code = c.Code });
                foreach (var level in new[] { 10, 11, 20, 30 })
                    await f.Call<FortuneUpResData>(ENetProType.fortune_levelup, new FortuneUpReqData { fortuneLevel = level });
                await f.Login();
            }
            await Race<TurnTableTaskFinish_esData>(ENetProType.turntable_taskfinish, new TurnTableTaskFinish_ReqData { taskIndex = 2 });
        }

        private async Task Malformed()
        {
            string[] bodies = ["", "not json", "{", "[]", "null", "\"x\"", "{\"taskId\":\"1\"}", "{\"level\":1e999}", "{\"fortuneLevel\":99999999999}",
                "{\"be_invited_code\":null}", "{\"rowId\":-5,\"level\":-1,\"spinId\":\"" + new string('x', 4000) + "\"}", "{\"exported\":null}"];
            foreach (var type in Enum.GetValues<ENetProType>())
                foreach (var body in bodies.Take(MalformedPerEndpoint + 4))
                    await c.Raw<HttpResDataBase>(type, body);
        }
    }
}
