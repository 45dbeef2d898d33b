/*
 * Sets up a seeded, repeatable board for tests and tears it down again. The constructor starts the
 * host, points PlayerPrefs at a file of its own, writes the wanted layout and only then builds the
 * scene, which loads that layout. PlayerPrefs and the board instance are static, so only one
 * BoardHost can be in use at a time.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Settings;
using FarmGame.Board;

namespace FarmGame.Tests.Board;

/// <summary>The real board scene on a headless host, with its own settings file.</summary>
internal sealed class BoardHost : IDisposable
{
    private readonly string file = TestFiles.NewPath("board-", ".json");
    public readonly HeadlessHost host;
    public readonly List<int> waves = new();
    public EliminateGameManager board;

    public BoardHost(string[] rows = null, string storedLayout = null, Action<string> prepare = null, bool build = true)
    {
        host = new HeadlessHost();
        PlayerPrefs.Use(file);
        Engine.Core.Random.InitState(11);
        if (rows != null) PlayerPrefs.SetString("EliminateCapsules", Boards.Layout(rows));
        // Uses the same key as rows, so this text wins if both are given.
        if (storedLayout != null) PlayerPrefs.SetString("EliminateCapsules", storedLayout);
        if (build) Build();
    }

    public void Build()
    {
        EliminateScene.BuildAlone();
        board = EliminateGameManager.instance;
        // Subscribed before any frame runs, so the wave of the very first scan is recorded too.
        board.WaveCounted += c => waves.Add(c);
    }

    /// <summary>Starts the game anew on the same settings file, as after a restart.</summary>
    public BoardHost Restart()
    {
        host.Dispose();
        var again = new BoardHost(build: false);
        // The new host has just switched to its own file; this switches back before Build reads
        // the layout.
        PlayerPrefs.Use(file);
        again.Build();
        return again;
    }

    public SingleCapsule At(int x, int y) => board.singleCapsules[x][y];

    public string Stored => PlayerPrefs.GetString("EliminateCapsules");

    public bool Settle(float seconds = 30) =>
        host.RunUntil(() => board.eliminateState == BoardState.Idle && !board.DetectIsMoving(), seconds);

    /// <summary>
    /// Adds half a cell, 66, to the cell's corner: cell (1, 0) has its centre at (198, 66) from the
    /// board's origin.
    /// </summary>
    public static Vector2 ScreenCentreOf(int x, int y) => EliminateScene.BoardOrigin + new Vector2(132 * x + 66, 132 * y + 66);

    public void Dispose()
    {
        host.Dispose();
        PlayerPrefs.Use(null);
        try { File.Delete(file); } catch (IOException) { }
    }
}
