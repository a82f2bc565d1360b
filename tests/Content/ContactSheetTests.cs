using System.Numerics;
using OrbitRally.Game.Content;

namespace OrbitRally.Tests.Content;

/// <summary>
/// Draws every model, seen from above and in front, into PNG contact sheets, as the game's
/// renderer would with faces turned away left out, and holds each view to two rules: it covers
/// a fair share of its tile (a model built empty or flat leaves it bare), and it shows the
/// model's near side (a model wound the wrong way round shows its far inside). The sheets are
/// kept with the test output (artifacts/contact-sheets), or in the folder ORBIT_RALLY_PREVIEW
/// names, for a person to look at.
/// </summary>
public class ContactSheetTests
{
    // A car seen in front fills about a fifth of its tile, a planet more than half.
    private const double LeastCover = 0.12;

    // Silhouette pixels may catch an inner face at a grazing angle; a reversed model misses most.
    private const double LeastNearSide = 0.9;

    [Fact]
    public void EveryModelShowsItsOutsideFromAboveAndInFront()
    {
        var folder = Environment.GetEnvironmentVariable("ORBIT_RALLY_PREVIEW") is { Length: > 0 } asked
            ? asked
            : Path.Combine(AppContext.BaseDirectory, "artifacts", "contact-sheets");
        Directory.CreateDirectory(folder);
        var faults = new List<string>();

        var cars = new Sheets(5, 6, 240, faults);
        for (var i = 0; i < CarModels.Count; i++)
        {
            var slot = i / 5 * 10 + i % 5;
            cars.Look(slot, CarModels.Build(i), new Vector3(0.9f, 0.7f, 1.1f), $"car {i} from above");
            cars.Look(slot + 5, CarModels.Build(i), new Vector3(1f, 0.18f, -0.02f), $"car {i} in front");
        }

        cars.Shown.Save(Path.Combine(folder, "cars.png"));

        var others = new Sheets(4, 2, 300, faults);
        others.Look(0, MeteorModel.Build(), new Vector3(0.6f, 0.8f, 1f), "the meteor");
        others.Look(1, DiamondModel.Build(), new Vector3(0.5f, 0.5f, 1f), "the diamond");
        for (var i = 0; i < PlanetSurfaces.Count; i++)
        {
            var mesh = PlanetSurfaces.Build((PlanetKind)i);
            var planet = new Model(mesh.Name, new[] { new ModelPart("surface", mesh, Vector3.Zero, Quaternion.Identity, OrbitRally.Engine.Rendering.Color.Black) });
            others.Look(2 + i, planet, new Vector3(0.3f, 0.35f, 1f), $"planet {(PlanetKind)i}");
        }

        others.Shown.Save(Path.Combine(folder, "planets.png"));
        Assert.True(faults.Count == 0, $"{string.Join("; ", faults)} (the sheets are in {folder}).");
    }

    /// <summary>A contact sheet as the game draws it, and the same with every face, to tell the near side by.</summary>
    private sealed class Sheets(int columns, int rows, int tile, List<string> faults)
    {
        private readonly PreviewSheet everyFace = new(columns, rows, tile, cullBackFaces: false);

        public PreviewSheet Shown { get; } = new(columns, rows, tile);

        public void Look(int slot, Model model, Vector3 eye, string what)
        {
            Shown.Draw(slot, model, eye);
            everyFace.Draw(slot, model, eye);
            var cover = Shown.CoveredShare(slot);
            var nearSide = Shown.NearSideShare(everyFace, slot);
            if (cover < LeastCover)
            {
                faults.Add($"{what} covers only {cover:P0} of its tile");
            }

            if (nearSide < LeastNearSide)
            {
                faults.Add($"{what} shows its near side on only {nearSide:P0} of itself");
            }
        }
    }
}
