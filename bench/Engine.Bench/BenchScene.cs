using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.UI;

namespace Engine.Bench;

/// <summary>The 500-object scene of the frame benchmark, on a headless host.</summary>
public static class BenchScene
{
    public const int Objects = 500;

    public static HeadlessHost Build()
    {
        var host = new HeadlessHost();
        using (World.Current.BeginBatch())
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            for (var i = 0; i < Objects; i++)
            {
                // 20 rows of 25 tiles, each an image with a worker
                var go = new GameObject("Tile" + i, canvas.transform);
                go.transform.Place(Vector2.Zero, new Vector2(20 + i % 25 * 42, 100 + i / 25 * 80), new Vector2(40, 40));
                go.AddComponent<Image>().color = Color.green;
                go.AddComponent<BenchWorker>().index = i;
            }
        }
        // Past the first frames: Start ran, routines and tweens are in their loops.
        host.Step(60);
        return host;
    }
}
