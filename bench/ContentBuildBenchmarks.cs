using BenchmarkDotNet.Attributes;
using OrbitRally.Engine.Rendering;
using OrbitRally.Game.Content;

namespace OrbitRally.Bench;

/// <summary>How long a planet surface takes to build from nothing (scenes reuse the cached one after the first).</summary>
[ShortRunJob]
[MemoryDiagnoser]
public class ContentBuildBenchmarks
{
    [Params(PlanetKind.Earth, PlanetKind.Moon, PlanetKind.Neptune, PlanetKind.Mars, PlanetKind.Venus, PlanetKind.Jupiter)]
    public PlanetKind Planet { get; set; }

    [Benchmark]
    public Mesh BuildPlanetSurface() => PlanetSurfaces.BuildFresh(Planet);
}
