using FortuneMerge.Engine;
using FortuneMerge.Game.Ads;
using FortuneMerge.Game.Analytics;
using FortuneMerge.Game.Board;
using FortuneMerge.Game.Board.Idle;
using FortuneMerge.Game.Guide;
using FortuneMerge.Game.Net;
using FortuneMerge.Game.Res;
using FortuneMerge.Game.Res.Audio;
using FortuneMerge.Game.UI;
using FortuneMerge.Game.UI.Art;
using FortuneMerge.Protocol;
using FortuneMerge.Game.Guide.Panels;

namespace FortuneMerge.Game.Flow.Boot;

/// <summary>
/// Builds what the start scene holds before the flow begins: the sprites and templates, the UI root
/// ("UIManager" with its two canvases) and the root object "GameMain" with its configuration. GameMain's
/// state machine then runs start-up from the first frame on. <see cref="Start"/> is the one call that starts
/// the game on a host (the desktop program and tests make it).
/// </summary>
public static class GameBoot
{
    public const string RootName = "GameMain";

    /// <summary>The folder of the data folder that holds the analytics event files.</summary>
    public const string AnalyticsFolderName = "analytics";

    /// <summary>
    /// The game's pictures (again: nothing changes), the login panel's backdrop first: painting follows this
    /// order, and a first run shows it first. A window may call it before the run starts, to paint early.
    /// </summary>
    public static void RegisterArt(Engine.Rendering.SpriteLibrary sprites)
    {
        StartSceneSprites.Register(sprites);
        GameArt.RegisterAll(sprites);
    }

    /// <summary>The large pictures of the first screens: the login panel's backdrop, the board's background and floor.</summary>
    public static IReadOnlyList<string> FirstPictures { get; } =
        [StartSceneSprites.Background, SpriteNames.ScreenBackground, SpriteNames.BoardFloor];

    public static GameMain Start(Host host, GameLaunchOptions options)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(options);
        host.Logger(typeof(GameBoot)).Info($"游戏启动 (数据目录: {options.DataDirectory ?? "内存"}, 调试: {(options.Debug ? "开" : "关")})");

        RunServices.Of(host);
        if (options.CodeToPrepare.Count > 0) CodeWarmer.Plan(host, [.. options.CodeToPrepare]);
        RegisterArt(host.Sprites);
        AdsTemplates.RegisterAll(host);
        var sdk = SdkPlatform.For(host);
        if (options.AdNetwork != null) sdk.AdNetwork = options.AdNetwork(host);
        if (options.DataDirectory != null) AnalyticsOutput.For(host).Folder = Path.Combine(options.DataDirectory, AnalyticsFolderName);
        AdsHooks.Install(host);
        NetTemplates.RegisterAll(host);
        SoundTemplates.RegisterAll(host);
        BoardTemplates.RegisterAll(host);
        UiTemplateRegistry.RegisterAll(host);
        UIManager.CreateRoot(host);
        InstallBoardHooks(host);

        var root = host.CreateObject(RootName);
        var config = root.AddComponent<Config>();
        ConfigSettings.Apply(config, host.Assets);
        if (options.Debug) config.mDebug = true;
        options.ConfigureConfig?.Invoke(config);
        host.DebugLog = config.mDebug;

        root.AddComponent<StateMachineRunner>();
        return root.AddComponent<GameMain>();
    }

    /// <summary>Connects the board to the features that exist: sound, tips and the level-up request.</summary>
    private static void InstallBoardHooks(Host host)
    {
        var board = BoardHooks.Of(host);
        board.SoundWanted += name => AudioManager.Of(host)?.PlaySound(name, false, null);
        board.TipWanted += text =>
        {
            if (UIManager.Of(host) != null) pkUITipsManager.CreatTips(host, text);
        };
        board.SetLevelUpSender((req, done) =>
            NetHttpManager.Request<FortuneUpResData>(host, ENetProType.fortune_levelup, req, done));
        board.BoardStartedInGuide += GuideBoard.Register;
        pkUIGuideManager.Of(host).InstallScreenHooks();
        pkUIPlayerSmapleGuidePanel.AddToMenu(host);
    }
}
