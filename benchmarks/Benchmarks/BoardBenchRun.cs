/*
 * Boots a headless game that the board, economy and screen benchmarks use as their fixture. The
 * constructor writes the guide and board saves into an in-memory store, creates the host on it,
 * adds the root components, then runs the host until the endless mode has loaded and play begins.
 * Callers step the host themselves afterwards and must dispose the run, which disposes the host.
 */
using System.Runtime.CompilerServices;
using FortuneMerge.Engine.Platform;
using FortuneMerge.Engine;
using FortuneMerge.Game.Board;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Res;
using FortuneMerge.Game.Save;
using FortuneMerge.Game.Tables;
using FortuneMerge.Game.Flow.Core;

namespace FortuneMerge.Benchmarks;

/// <summary>
/// The game booted as far as play on the board: shipped tables, the root services, the board templates and
/// the endless mode loaded, the guide marked done, the flow in play, and a saved board restored.
/// </summary>
internal sealed class BoardBenchRun : IDisposable
{
    public const float Frame = 1f / 60f;

    public readonly Host Host;
    public readonly GameMain Main;
    public readonly SaveManager Save;
    public readonly GameModelEndless Mode;

    public BoardBenchRun(IEnumerable<(int Cell, int Level)> board)
    {
        // Both saves are written before the host exists, so the boot below finds the guide steps
        // and the board already in the store.
        var prefs = new MemoryPreferenceStore();
        var steps = Enumerable.Range(0, SaveGameGuideData.GuideStepCount).Select(i => new SaveGameGuideInfo((byte)i, true));
        prefs.SetString(nameof(ESavePrefsType.GameGuide), PrefsListTool.EnCode(steps));
        prefs.SetString(nameof(ESavePrefsType.IdelMecha),
            PrefsListTool.EnCode(board.Select(b => new SaveMechaInfo(EBirthPosType.Idel, b.Cell, b.Level))));

        // The tables belong to a run: the host comes first.
        Host = HeadlessHost.Create(prefs);
        FormManager.ReadFroms(Host, new DirectoryTextAssets(ContentRoot()));
        var root = Host.CreateObject("GameMain");
        Main = root.AddComponent<GameMain>();
        root.AddComponent<Config>();
        var data = root.AddComponent<GameDataCenter>();
        Save = root.AddComponent<SaveManager>();
        data.Init();
        BoardTemplates.RegisterAll(Host);

        // Filled by the callback, which need not have run when GetPrefab returns; it is read only
        // after the wait for BattleLoadEnd.
        GameModelEndless? mode = null;
        PoolManager.Instance.GetPrefab(BoardTemplates.GameModelEndlessName, root, EPrefabType.Logic, (go, _) =>
        {
            mode = go.GetComponent<GameModelEndless>()!;
            Main.CurModelBase = mode;
            mode.Init();
        });
        if (!Host.RunUntil(() => Main.CurGameStateType == EGameFSM_Condition.BattleLoadEnd, 60))
            throw new InvalidOperationException("The board did not load.");
        Mode = mode!;
        Main.ChangeState(EGameFSM_Condition.Gaming);
        Host.RunFrames(5, Frame);
    }

    public void Dispose() => Host.Dispose();

    private static string ContentRoot([CallerFilePath] string source = "")
    {
        // When the found root lacks the fortune table, the path falls back to the content folder
        // two levels above this source file's directory, which the compiler supplies through
        // CallerFilePath.
        var found = DirectoryTextAssets.FindContentRoot();
        if (File.Exists(Path.Combine(found, "Form", "infoFortune.txt"))) return found;
        return Path.GetFullPath(Path.Combine(Path.GetDirectoryName(source)!, "..", "..", "content"));
    }
}
