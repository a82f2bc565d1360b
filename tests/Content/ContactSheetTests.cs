using System.Numerics;
using OrbitRally.Game.Content;

namespace OrbitRally.Tests.Content;

/// <summary>
/// Draws every model into PNG contact sheets for a person to look at. It only draws when
/// ORBIT_RALLY_PREVIEW names a folder, so ordinary test runs write nothing.
/// </summary>
public class ContactSheetTests
{
    [Fact]
    public void DrawsContactSheetsWhenAsked()
    {
        var folder = Environment.GetEnvironmentVariable("ORBIT_RALLY_PREVIEW");
        if (string.IsNullOrEmpty(folder))
        {
            return;
        }

        Directory.CreateDirectory(folder);
        var cars = new PreviewSheet(5, 6, 240);
        for (var i = 0; i < CarModels.Count; i++)
        {
            var slot = i / 5 * 10 + i % 5;
            cars.Draw(slot, CarModels.Build(i), new Vector3(0.9f, 0.7f, 1.1f));
            cars.Draw(slot + 5, CarModels.Build(i), new Vector3(1f, 0.18f, -0.02f));
        }

        cars.Save(Path.Combine(folder, "cars.png"));

        var others = new PreviewSheet(4, 2, 300);
        others.Draw(0, MeteorModel.Build(), new Vector3(0.6f, 0.8f, 1f));
        others.Draw(1, DiamondModel.Build(), new Vector3(0.5f, 0.5f, 1f));
        for (var i = 0; i < PlanetSurfaces.Count; i++)
        {
            var mesh = PlanetSurfaces.Build((PlanetKind)i);
            var planet = new Model(mesh.Name, new[] { new ModelPart("surface", mesh, Vector3.Zero, Quaternion.Identity, OrbitRally.Engine.Rendering.Color.Black) });
            others.Draw(2 + i, planet, new Vector3(0.3f, 0.35f, 1f));
        }

        others.Save(Path.Combine(folder, "planets.png"));
    }
}
