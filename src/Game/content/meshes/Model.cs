using System.Numerics;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Rendering;

namespace OrbitRally.Game.Content;

/// <summary>One mesh of a model with its placement under the model's root and how it is drawn.</summary>
/// <param name="Name">Name of the child object the part becomes ("body", "wheel FL", "headlights" …).</param>
/// <param name="Emission">Black for an ordinary surface; a colour for lamps and glowing parts.</param>
public sealed record ModelPart(string Name, Mesh Mesh, Vector3 LocalPosition, Quaternion LocalRotation, Color Emission, float Shininess = 0.2f)
{
    public bool Glows => Emission != Color.Black;
}

/// <summary>
/// A model built from code: a few meshes, each placed under a common root. The meshes are
/// shared by every copy, so attach the same model as often as needed.
/// </summary>
public sealed class Model
{
    public Model(string name, IReadOnlyList<ModelPart> parts)
    {
        Name = name;
        Parts = parts;
    }

    public string Name { get; }

    public IReadOnlyList<ModelPart> Parts { get; }

    /// <summary>Vertices over all parts.</summary>
    public int VertexCount
    {
        get
        {
            var count = 0;
            foreach (var part in Parts)
            {
                count += part.Mesh.Positions.Length;
            }

            return count;
        }
    }

    /// <summary>Adds one child object with a <see cref="MeshRenderer"/> per part under <paramref name="parent"/>.</summary>
    public void AttachTo(SceneObject parent)
    {
        foreach (var part in Parts)
        {
            var child = parent.CreateChild(part.Name);
            child.Transform.LocalPosition = part.LocalPosition;
            child.Transform.LocalRotation = part.LocalRotation;
            var renderer = child.AddComponent<MeshRenderer>();
            renderer.Mesh = part.Mesh;
            renderer.Emission = part.Emission;
            renderer.Shininess = part.Shininess;
        }
    }
}
