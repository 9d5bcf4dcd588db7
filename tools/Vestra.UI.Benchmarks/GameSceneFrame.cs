using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vestra.Game.Platform;
using Vestra.UI.Common;
using Vestra.UI.Toolkit.Rendering;

namespace Vestra.UI.Benchmarks;

/// <summary>
/// One frame of the real game on its product screen (24 rows, menu bar, status bar) over test services:
/// update with the pointer over the list, then draw into a renderer that does nothing.
/// </summary>
[MemoryDiagnoser]
public class GameSceneFrame
{
    private GameScene _scene = null!;
    private readonly NullRenderer _renderer = new();
    private InputSnapshot _hover = InputSnapshot.None;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new GameScene(PlatformServices.ForTests());
        _scene.Start();
        _hover = new InputSnapshot { Pointer = new Vector2(540, 700) };
        for (int i = 0; i < 60; i++) _scene.Update(_hover, 1f / 30f);
        _scene.Draw(_renderer);
    }

    [Benchmark]
    public void UpdateAndDraw()
    {
        _scene.Update(_hover, 1f / 30f);
        _scene.Draw(_renderer);
    }
}
