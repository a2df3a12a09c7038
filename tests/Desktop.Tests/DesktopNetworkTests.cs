using System.Net.Sockets;
using System.Net;
using FortuneMerge.Desktop.Window;
using FortuneMerge.Engine.Platform;
using FortuneMerge.Engine;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Net;
using FortuneMerge.Platform.Wechat;
using FortuneMerge.Platform;
using FortuneMerge.Game.Flow.Core;

namespace FortuneMerge.Desktop.Tests;

/// <summary>The program's network: the embedded server, the server options, reachability and the window's focus.</summary>
public class DesktopNetworkTests
{
    /// <summary>
    /// The last row gives --offline alone: the URL stays null and NoServer false, which still means
    /// the embedded server, merely unreachable at first.
    /// </summary>
    [Theory]
    [InlineData("--server none", null, true, false)]
    [InlineData("--server http://10.0.0.5:9005/pavro/ --offline", "http://10.0.0.5:9005/pavro/", false, true)]
    [InlineData("--offline", null, false, true)]
    public void Reads_the_server_options(string line, string? url, bool none, bool offline)
    {
        var (options, error) = DesktopOptions.Parse(line.Split(' '));
        Assert.Null(error);
        // Comparing the three as one tuple also catches an option that sets a neighbour's value by
        // mistake.
        Assert.Equal((url, none, offline), (options!.ServerUrl, options.NoServer, options.Offline));
        Assert.Contains("--server", DesktopOptions.Usage);
        Assert.Contains("--offline", DesktopOptions.Usage);
    }

    /// <summary>
    /// The third row fails for its missing slash alone. Request names are appended directly to the
    /// base URL, so "/pavro" + "auth" would become "/pavroauth".
    /// </summary>
    [Theory]
    [InlineData("--server", "Required argument missing for option: '--server'")]
    [InlineData("--server ftp://x/pavro/", "not 'ftp://x/pavro/'")]
    [InlineData("--server http://x:9005/pavro", "ending in /")]
    [InlineData("--offline=1", "Unrecognized command or argument '1'")]
    public void Refuses_bad_server_options(string line, string because)
    {
        var (options, error) = DesktopOptions.Parse(line.Split(' '));
        Assert.Null(options);
        // A null error fails here too, so every row must give a message and not just null options.
        Assert.Contains(because, error);
    }

    /// <summary>
    /// The new GUID gives each call its own folder, so tests running side by side share no database
    /// or secret. The caller owns the folder and disposes it.
    /// </summary>
    private static DataFolder NewFolder() =>
        DataFolder.Open(Path.Combine(Path.GetTempPath(), "fm-desktop-net", Guid.NewGuid().ToString("N")));

    [Fact]
    public async Task The_embedded_server_keeps_its_database_in_the_data_folder_and_moves_off_a_taken_port()
    {
        using var folder = NewFolder();
        // Whoever holds 9005 (another game, another test): the embedded server still starts.
        TcpListener? squatter = null;
        try { squatter = new TcpListener(IPAddress.Loopback, 9005); squatter.Start(); }
        catch (SocketException) { squatter = null; }
        try
        {
            // Default options name no server and do not refuse one, which selects the embedded
            // server.
            using var network = DesktopNetwork.Start(new DesktopOptions(), folder);
            Assert.True(network.Embedded);
            await network.Ready.WaitAsync(TimeSpan.FromSeconds(30)); // the start goes on beside the caller
            Assert.EndsWith("/pavro/", network.BaseUrl);
            // Held by another process instead, the port may be let go at any moment: only ours is sure to stay taken.
            if (squatter != null) Assert.DoesNotContain(":9005/", network.BaseUrl);
            // Looked for after Ready, since the database is made while the server starts.
            Assert.True(File.Exists(Path.Combine(folder.Path, DesktopNetwork.ServerFolder, "game.db")));
            using var http = new HttpClient();
            // The leading slash replaces the base URL's whole path: "/pavro/" gives way to
            // "/health" on the same host and port.
            var health = await http.GetAsync(new Uri(new Uri(network.BaseUrl!), "/health"));
            Assert.Equal(HttpStatusCode.OK, health.StatusCode);

            var config = new Config();
            network.ConfigureConfig(config);
            Assert.Equal(network.BaseUrl, config.UrlBase);
        }
        finally { squatter?.Stop(); }
    }

    [Fact]
    public async Task The_games_first_login_goes_as_soon_as_the_server_started_beside_it_listens_and_is_answered()
    {
        // Nothing from an earlier run can be in this new folder, so no account for the device id
        // below exists beforehand.
        using var folder = NewFolder();
        using var network = DesktopNetwork.Start(new DesktopOptions(), folder);
        using var host = HeadlessHost.Create(device: new SystemDevice(folder, new MemoryLogSink()));
        network.Attach(host);
        // Asked for after Attach: the test relies on ServerReady and ResolveUrl being set by then.
        var platform = NetPlatform.For(host);
        // What the game's requests wait for: the listening server, not its warm-up.
        await platform.ServerReady!.WaitAsync(TimeSpan.FromSeconds(30));
        var url = platform.ResolveUrl!(network.BaseUrl + "auth");
        using var http = new HttpClient();
        using var body = new StringContent("{\"platform\":0,\"device_id\":\"first-login-test\"}", System.Text.Encoding.UTF8, "application/json");
        using var reply = await http.PostAsync(url, body);
        var login = FortuneMerge.Protocol.ProtocolJson.Deserialize<FortuneMerge.Protocol.PlayerLogin_ResData>(await reply.Content.ReadAsStringAsync());
        // Success is read from the reply's body, where error code 0 must come with a positive user
        // id.
        Assert.Equal(0, login!.error_code);
        Assert.True(login.user_id > 0);
    }

    [Fact]
    public async Task A_port_taken_while_the_server_starts_moves_it_and_the_game_follows()
    {
        using var folder = NewFolder();
        using var network = DesktopNetwork.Start(new DesktopOptions(), folder);
        // The address is announced at once; take its port before the server gets to listen on it.
        var announced = new Uri(network.BaseUrl!);
        TcpListener? squatter = null;
        try { squatter = new TcpListener(IPAddress.Loopback, announced.Port); squatter.Start(); }
        catch (SocketException) { return; } // the server was quicker: nothing to move
        try
        {
            // The address is resolved after this wait, when the server has settled on a port it
            // could really take.
            await network.Ready.WaitAsync(TimeSpan.FromSeconds(30));
            using var host = HeadlessHost.Create(device: new SystemDevice(folder, new MemoryLogSink()));
            network.Attach(host);
            var moved = NetPlatform.For(host).ResolveUrl!(network.BaseUrl + "auth");
            // The colon and slash bound the number: ":9005/" does not match inside ":90051/", so a
            // longer port that begins alike is not mistaken for the old one.
            Assert.DoesNotContain($":{announced.Port}/", moved);
            using var http = new HttpClient();
            var health = await http.GetAsync(new Uri(new Uri(moved), "/health"));
            Assert.Equal(HttpStatusCode.OK, health.StatusCode);
            // Moving to another port must not look like a lost network to the game.
            Assert.Equal(Reachability.ViaLocalArea, host.Device.Reachability);
        }
        finally { squatter.Stop(); }
    }

    [Fact]
    public async Task Offline_starts_unreachable_until_the_script_turns_the_network_on_and_none_stays_unreachable()
    {
        // Both blocks below use this one folder. The first network and host are disposed at the
        // end of their block, before the second network starts in it.
        using var folder = NewFolder();
        using (var network = DesktopNetwork.Start(new DesktopOptions { Offline = true }, folder))
        using (var host = HeadlessHost.Create(device: new SystemDevice(folder, new MemoryLogSink())))
        {
            network.Attach(host);
            var device = (SystemDevice)host.Device;
            Assert.Equal(Reachability.NotReachable, device.Reachability);
            // Clearing the switch changes what the device reports at once, with no frame stepped
            // in between.
            network.Reachability!.ForcedOff = false;
            Assert.Equal(Reachability.ViaLocalArea, device.Reachability);
            // The embedded server's own secret, made in its data folder as it starts: the stand-in signs for it.
            await network.Ready.WaitAsync(TimeSpan.FromSeconds(30));
            // The file is read after Ready because the starting server writes it; Trim drops any
            // line end around the secret.
            var made = File.ReadAllText(Path.Combine(folder.PathOf(DesktopNetwork.ServerFolder), "wechat-stand-in.secret")).Trim();
            var standIn = Assert.IsType<DesktopWechatHost>(NetPlatform.For(host).MakeActivity!(host));
            Assert.Equal(made, standIn.Settings.TokenSecret);
        }
        using (var network = DesktopNetwork.Start(new DesktopOptions { NoServer = true }, folder))
        using (var host = HeadlessHost.Create(device: new SystemDevice(folder, new MemoryLogSink())))
        {
            network.Attach(host);
            Assert.Null(network.BaseUrl);
            Assert.Equal(Reachability.NotReachable, host.Device.Reachability);
            Assert.Null(Assert.IsType<DesktopWechatHost>(NetPlatform.For(host).MakeActivity!(host)).Settings.TokenSecret);
        }
    }

    /// <summary>
    /// The one flag drives both checks: false expects no secret and no WeChat package, true expects
    /// the development secret and the package.
    /// </summary>
    [Theory]
    [InlineData(false, null)]
    [InlineData(true, FortuneMerge.Protocol.WechatTokenSigner.DevelopmentSecret)]
    public async Task Against_another_server_the_stand_in_signs_only_when_that_server_runs_it_in_development_mode(bool development, string? expected)
    {
        using var folder = NewFolder();
        var options = FortuneMerge.Server.GameServerOptions.FromSettingsFile();
        // The other server gets a subfolder of its own, apart from whatever DesktopNetwork keeps
        // in the same data folder.
        options.DataDir = folder.PathOf("other-server");
        options.ContentDir = FortuneMerge.Server.GameServer.FindContentRoot();
        options.WechatDevelopmentMode = development;
        options.MinimumLogLevel = Microsoft.Extensions.Logging.LogLevel.Warning;
        await using var other = await FortuneMerge.Server.GameServer.StartAsync(options);
        // Giving ServerUrl makes the network use the running server; its address is read from the
        // started server, not assumed.
        using var network = DesktopNetwork.Start(new DesktopOptions { ServerUrl = other.BaseUrl }, folder);
        using var host = HeadlessHost.Create(device: new SystemDevice(folder, new MemoryLogSink()));
        network.Attach(host);
        var standIn = Assert.IsType<DesktopWechatHost>(NetPlatform.For(host).MakeActivity!(host));
        Assert.Equal(expected, standIn.Settings.TokenSecret);
        // Without a secret WeChat is not offered: the stand-in reports it as not installed.
        Assert.Equal(development, standIn.GetInstalledPackages(0).Contains(WechatManager.WechatPackage));
    }

    [Fact]
    public void Losing_the_focus_or_minimising_pauses_but_a_window_that_never_had_the_focus_does_not()
    {
        using var host = HeadlessHost.Create();
        var notices = new List<bool>();
        host.PauseChanged += notices.Add;
        var focus = new WindowFocus();

        // Six updates give four notices. The first finds no focus but none was ever held, so
        // nothing is sent, and gaining it sends nothing either. Losing it sends true and regaining
        // it false; minimising while still focused sends true and restoring false.
        focus.Update(host, focused: false, minimized: false);
        focus.Update(host, focused: true, minimized: false);
        focus.Update(host, focused: false, minimized: false);
        focus.Update(host, focused: true, minimized: false);
        focus.Update(host, focused: true, minimized: true);
        focus.Update(host, focused: true, minimized: false);

        Assert.Equal(new[] { true, false, true, false }, notices);
    }
}
