/*
 * Drives one game account through a repeating round of 14 requests, timing them and checking the
 * replies. Login comes first, since it sets the balance that later replies are compared with; Loop
 * then runs Step one request at a time, and CheckFinalBalance ends the run. All requests go
 * through Post, which notes an unexpected outcome in Failures and returns null, so the run goes on
 * after a bad reply. Step and CheckFinalBalance hand the balances they get to Seen. The state is
 * unsynchronised, so calls on one instance must not overlap.
 */
using System.Diagnostics;
using System.Net;
using System.Text;
using System.Text.Json;
using FortuneMerge.Protocol;

namespace FortuneMerge.ServerLoad;

/// <summary>One player with its own cookie-keeping client. It checks every reply: the HTTP status, an
/// error_code the endpoint may give, and that the diamond balance it is told only ever grows.</summary>
internal sealed class SimulatedPlayer : IDisposable
{
    private readonly HttpClient _http;
    private readonly string _baseUrl;
    private readonly string _device;
    /// <summary>
    /// Filled together with _startTicks, so equal indexes mean the same request. Room for 65,536
    /// entries up front avoids regrowing the list while requests are being timed.
    /// </summary>
    private readonly List<long> _latencyTicks = new(1 << 16);
    private readonly List<long> _startTicks = new(1 << 16);
    private readonly Dictionary<ENetProType, Uri> _urls = [];
    private int _step;
    private int _bubble;
    private int _level = 3;
    private long _balance;
    private readonly BareServer.ReplySizes? _sizes;
    private readonly bool _bare;

    /// <param name="sizes">Where the lengths of the replies are noted (for the bare yardstick), or null.</param>
    /// <param name="bare">Against the bare yardstick: the same requests, only the HTTP status checked.</param>
    public SimulatedPlayer(string baseUrl, string device, BareServer.ReplySizes? sizes = null, bool bare = false)
    {
        _baseUrl = baseUrl;
        _device = device;
        _sizes = sizes;
        _bare = bare;
        // A container per player keeps the sessions apart. Redirects are not followed, so one
        // shows up in Post as an unexpected status.
        _http = new HttpClient(new SocketsHttpHandler
        {
            CookieContainer = new CookieContainer(), UseCookies = true, MaxConnectionsPerServer = 1, AllowAutoRedirect = false,
        });
    }

    public IReadOnlyList<long> LatencyTicks => _latencyTicks;
    /// <summary>When each recorded request started (Stopwatch ticks), beside its latency.</summary>
    public IReadOnlyList<long> StartTicks => _startTicks;
    public int Requests { get; private set; }
    public List<string> Failures { get; } = [];

    public async Task Login()
    {
        var reply = await Post<PlayerLogin_ResData>(ENetProType.auth, new PlayerLogin_ReqData { platform = 0, device_id = _device }, false, 0);
        // Sets the baseline directly, without the check in Seen; a failed login leaves it at 0.
        _balance = reply?.coin ?? 0;
    }

    /// <summary>The balance the server reports now must agree between endpoints and never be below the last one a reply gave.</summary>
    public async Task CheckFinalBalance()
    {
        // Post returns null for every bare reply, which the comparison below would count as a
        // failure.
        if (_bare) return;
        // The sign-in may itself raise the balance, so it goes first and Seen takes in its result;
        // the login after it must then report exactly that figure.
        var signIn = await Post<PlayerSignIn_resData>(ENetProType.player_signin, new(), false, Refused);
        Seen(signIn?.coinCount);
        var login = await Post<PlayerLogin_ResData>(ENetProType.auth, new PlayerLogin_ReqData { platform = 0, device_id = _device }, false, 0);
        if (login is null || login.coin != _balance) Failures.Add($"final balance {login?.coin} differs from the last reply's {_balance}");
    }

    public async Task Loop(int count, CancellationToken stop, bool record)
    {
        // The stop is looked at between steps only; a request already sent is awaited to its end.
        for (var i = 0; i < count && !stop.IsCancellationRequested; i++) await Step(record);
    }

    private const int Refused = (int)ENetCodeType.Refused;

    private async Task Step(bool record)
    {
        // The counter outlives a Loop call, so the next call resumes mid-round. It is already
        // raised when a case body runs.
        switch (_step++ % 14)
        {
            case 0: await Post<PlayerSignInOpenPanel_resData>(ENetProType.player_signinopenpanel, new(), record, 0); break;
            case 1: Seen((await Post<PlayerSignIn_resData>(ENetProType.player_signin, new(), record, Refused))?.coinCount); break;
            case 2:
                var bubbles = await Post<GetCoinBubble_ResData>(ENetProType.coinbubble_openpanel, new HttpReqDataBase(), record, 0);
                // A missing reply gives 1, while a reply with no bubbles gives the key type's
                // default.
                _bubble = bubbles?.coinbubbles.Keys.FirstOrDefault() ?? 1;
                break;
            case 3: Seen((await Post<CoinBubbleGetReward_ResData>(ENetProType.coinbubble_getreward, new CoinBubbleGetReward_ReqData { bubbleIndex = _bubble }, record, Refused))?.coinSum); break;
            case 4: await Post<TurnTableOpenPanel_esData>(ENetProType.turntable_openpanel, new(), record, 0); break;
            case 5: await Post<TurnTablePlay_esData>(ENetProType.turntable_play, new(), record, Refused); break;
            case 6: await Post<LotteryOpenPanel_esData>(ENetProType.lottery_openpanel, new(), record, 0); break;
            case 7:
                var draw = await Post<LotteryPlay_esData>(ENetProType.lottery_play, new(), record, Refused);
                // Only a draw with state true has its total compared; null makes Seen skip the
                // rest.
                Seen(draw is { state: true } ? (int)draw.totalCount : null);
                break;
            case 8: await Post<DailyTaskGetTaskInfo_ResData>(ENetProType.dailytask_openpanel, new(), record, 0); break;
            // _step is 10, 24, 38 here in the first rounds, so taskId goes 5, 1, 3 and then
            // repeats.
            case 9: Seen((await Post<DailyTaskGetReward_ResData>(ENetProType.dailytask_getreward, new DailyTaskGetReward_ReqData { taskId = 1 + _step % 6 }, record, Refused))?.coin); break;
            case 10: await Post<MakeMoneyGetTaskInfo_ResData>(ENetProType.makemoney_openpanel, new(), record, 0); break;
            case 11: await Post<WithdrawalOpenPanel_ResData>(ENetProType.withdrawal_inviteopen, new(), record, 0); break;
            case 12:
                var doubled = await Post<RV_Double_ResData>(ENetProType.reward_double, new HttpReqDataBase(), record, Refused);
                Seen(doubled is { reward_type: 1002 } ? (int)doubled.reward_total : null);
                break;
            default:
                var level = await Post<FortuneUpResData>(ENetProType.fortune_levelup, new FortuneUpReqData { fortuneLevel = _level }, record,
                    (int)ENetCodeType.FortuneLevelRewarded);
                if (level is { error_code: 0 }) Seen(level.coinSum);
                // Moves on whatever the reply was, one level a round: 3 up to 50, then 3 again.
                _level = _level >= 50 ? 3 : _level + 1;
                break;
        }
    }

    /// <summary>A diamond balance from a reply: nothing in the loop spends diamonds, so it only grows.</summary>
    private void Seen(int? balance)
    {
        if (balance is not { } b) return;
        if (b < _balance) Failures.Add($"balance went down from {_balance} to {b}");
        // Keeping the maximum means a drop does not lower the bar: after 500, replies of 400 and
        // then 450 are both reported.
        _balance = Math.Max(_balance, b);
    }

    private async Task<T?> Post<T>(ENetProType type, HttpReqDataBase body, bool record, int allowedRefusal) where T : HttpResDataBase
    {
        // Serialising as object writes the properties of the runtime request type; with the
        // declared base type, fields such as device_id would be left out.
        var json = JsonSerializer.SerializeToUtf8Bytes<object>(body, ProtocolJson.Options);
        var started = Stopwatch.GetTimestamp();
        try
        {
            using var content = new ByteArrayContent(json);
            content.Headers.ContentType = new("application/json") { CharSet = "utf-8" };
            using var response = await _http.PostAsync(UrlOf(type), content);
            var bytes = await response.Content.ReadAsByteArrayAsync();
            // Taken once the body is read and before parsing, so JSON work is not in the latency.
            // Error statuses are counted too, but a request that throws is not.
            if (record)
            {
                _latencyTicks.Add(Stopwatch.GetTimestamp() - started);
                _startTicks.Add(started);
                Requests++;
            }
            if (_bare)
            {
                if (response.StatusCode != HttpStatusCode.OK) Failures.Add($"{type}: HTTP {(int)response.StatusCode}");
                return null;
            }
            _sizes?.Seen(NetPaths.PathOf(type), bytes.Length);
            var reply = JsonSerializer.Deserialize<T>(bytes, ProtocolJson.Options);
            // A rule's refusal is HTTP 403; a level claimed before the account can have reached it is one of them.
            var expected = reply?.error_code == (int)ENetCodeType.Refused ? HttpStatusCode.Forbidden : HttpStatusCode.OK;
            var tooEarly = type == ENetProType.fortune_levelup && reply?.error_code == (int)ENetCodeType.Refused;
            // Status and code must both fit. With Refused allowed, a refusal passes on 403 but
            // fails on 200; with allowedRefusal 0, it fails even on 403. The level-up call already
            // uses its one allowed code, hence tooEarly.
            if (response.StatusCode != expected || reply is null || (reply.error_code != 0 && reply.error_code != allowedRefusal && !tooEarly))
            {
                Failures.Add($"{type}: HTTP {(int)response.StatusCode}, {Encoding.UTF8.GetString(bytes)}");
                return null;
            }
            return reply;
        }
        catch (Exception e) when (e is HttpRequestException or JsonException or TaskCanceledException)
        {
            // TaskCanceledException is how HttpClient reports a timeout; exception types not
            // listed here end the run.
            Failures.Add($"{type}: {e.GetType().Name} {e.Message}");
            return null;
        }
    }

    private Uri UrlOf(ENetProType type)
    {
        if (!_urls.TryGetValue(type, out var url)) _urls[type] = url = new Uri(_baseUrl + NetPaths.PathOf(type));
        return url;
    }

    public void Dispose() => _http.Dispose();
}
