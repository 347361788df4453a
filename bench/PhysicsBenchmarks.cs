using BenchmarkDotNet.Attributes;

namespace Stickbrawl.Bench;

/// <summary>One physics step of resting stick figures through the engine layer and straight in the solver.</summary>
// In process: the generated project cannot find this one, whose assembly name differs from its file name.
[MemoryDiagnoser]
[InProcess]
public class PhysicsBenchmarks
{
    Figures.EnginePhysicsFigures engine = null!;
    Figures.RawFigures raw = null!;

    [Params(4, 64)]
    public int FigureCount { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        engine = new Figures.EnginePhysicsFigures(FigureCount);
        raw = new Figures.RawFigures(FigureCount);
        // Let the figures fall and come to rest first.
        for (int i = 0; i < 300; i++)
        {
            engine.Step();
            raw.Step();
        }
    }

    [Benchmark(Baseline = true)]
    public void Raw() => raw.Step();

    [Benchmark]
    public void Engine() => engine.Step();
}
