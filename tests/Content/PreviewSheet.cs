/*
 * Draws models into a grid of square tiles, numbered row by row from the top left, that share one
 * depth buffer and one colour buffer. Draw fits a model to its tile and passes the triangles it
 * keeps to Fill, which writes a pixel only where the surface is nearer than what is there. A depth
 * of float.MaxValue marks a bare pixel, and both share methods count by that mark, so they need
 * the slot drawn first. NearSideShare also needs a second sheet of the same layout holding the
 * same drawing. Save turns the colours into a PNG.
 */
using System.IO.Compression;
using System.Numerics;
using OrbitRally.Game.Content;

namespace OrbitRally.Tests.Content;

/// <summary>
/// A bare software rasteriser for looking at the models without a window: flat orthographic
/// tiles from above and in front, a depth buffer, back faces culled by the stored winding (so
/// a wrongly wound triangle shows as a hole), and a PNG writer.
/// </summary>
internal sealed class PreviewSheet
{
    /// <summary>
    /// The way the light travels, so shading compares a normal with its negative.
    /// </summary>
    private static readonly Vector3 LightTravel = Vector3.Normalize(new Vector3(-0.5f, -0.9f, -0.35f));
    private readonly int tile;
    private readonly int columns;
    /// <summary>
    /// Distance along the view for each pixel, row by row; smaller is nearer.
    /// </summary>
    private readonly float[] depth;
    /// <summary>
    /// Red, green and blue with 1 as full; strong light can take them above 1 until Save clamps
    /// them.
    /// </summary>
    private readonly Vector3[] pixels;
    private readonly bool cullBackFaces;

    /// <param name="cullBackFaces">Leave out faces turned away by their winding, as the game's renderer does; off, every face is drawn.</param>
    public PreviewSheet(int columns, int rows, int tile, bool cullBackFaces = true)
    {
        this.cullBackFaces = cullBackFaces;
        this.tile = tile;
        this.columns = columns;
        Width = columns * tile;
        Height = rows * tile;
        depth = new float[Width * Height];
        pixels = new Vector3[Width * Height];
        Array.Fill(depth, float.MaxValue);
        for (var i = 0; i < pixels.Length; i++)
        {
            // A chequerboard by tile: with 5 columns of 240, pixel 1440 is x 240, y 1, so column 1
            // and row 0 add to 1 and give the lighter shade.
            var cell = (i % Width / tile + i / Width / tile) % 2;
            pixels[i] = cell == 0 ? new Vector3(0.16f, 0.17f, 0.21f) : new Vector3(0.2f, 0.21f, 0.26f);
        }
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Draws the model into tile <paramref name="slot"/>, seen from <paramref name="eye"/> (a direction).</summary>
    public void Draw(int slot, Model model, Vector3 eye)
    {
        // Only the direction of the eye counts, not its length. It must not be zero or point
        // straight up or down, or the cross product with the Y axis has no direction to normalise.
        var forward = -Vector3.Normalize(eye);
        // The axes are left-handed: an eye on +Z looks along -Z and has -X on its right.
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        var up = Vector3.Cross(forward, right);
        // The first pass only measures the model on the view plane, since scale and centre must be
        // known before any triangle is placed.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var part in model.Parts)
        {
            foreach (var p in part.Mesh.Positions)
            {
                var w = part.LocalPosition + Vector3.Transform(p, part.LocalRotation);
                var s = new Vector2(Vector3.Dot(w, right), Vector3.Dot(w, up));
                min = Vector2.Min(min, s);
                max = Vector2.Max(max, s);
            }
        }

        var size = max - min;
        // One scale for both axes keeps the proportions. The longer side takes 86 % of the tile:
        // 206.4 of 240 pixels, with 16.8 free at each end. The model must have some extent in this
        // view, as the scale divides by it.
        var scale = tile * 0.86f / MathF.Max(size.X, size.Y);
        // The centre of the tile: slot 7 in 5 columns of 240 is column 2, row 1, so (600, 360).
        var origin = new Vector2(slot % columns * tile + tile / 2f, slot / columns * tile + tile / 2f);
        var middle = (min + max) / 2f;
        var world = new Vector3[3];
        var screen = new Vector3[3];
        var shade = new Vector3[3];
        foreach (var part in model.Parts)
        {
            var mesh = part.Mesh;
            var emission = new Vector3(part.Emission.R, part.Emission.G, part.Emission.B);
            for (var t = 0; t < mesh.Indices.Length; t += 3)
            {
                for (var k = 0; k < 3; k++)
                {
                    var i = mesh.Indices[t + k];
                    world[k] = part.LocalPosition + Vector3.Transform(mesh.Positions[i], part.LocalRotation);
                    var n = Vector3.Transform(mesh.Normals[i], part.LocalRotation);
                    var light = 0.32f + 0.78f * MathF.Max(0f, Vector3.Dot(n, -LightTravel));
                    var c = mesh.Colors[i];
                    shade[k] = new Vector3(c.R, c.G, c.B) * light + emission * 0.6f;
                    // Y is subtracted because rows count downwards; Z keeps the unscaled distance
                    // along the view.
                    screen[k] = new Vector3(
                        origin.X + (Vector3.Dot(world[k], right) - middle.X) * scale,
                        origin.Y - (Vector3.Dot(world[k], up) - middle.Y) * scale,
                        Vector3.Dot(world[k], forward));
                }

                // Taken from the corners' order alone, not from the stored normals. Corners
                // (0,0,0), (1,0,0), (0,1,0) give +Z, so an eye on +Z sees the face; one seen
                // exactly edge-on is left out too.
                var faceNormal = Vector3.Cross(world[1] - world[0], world[2] - world[0]);
                if (cullBackFaces && Vector3.Dot(faceNormal, forward) >= 0f)
                {
                    continue;
                }

                Fill(screen, shade, slot);
            }
        }
    }

    /// <summary>The share of tile <paramref name="slot"/> that a drawn face covers.</summary>
    public double CoveredShare(int slot)
    {
        var (left, top) = (slot % columns * tile, slot / columns * tile);
        var covered = 0;
        for (var y = top; y < top + tile; y++)
        {
            for (var x = left; x < left + tile; x++)
            {
                covered += depth[y * Width + x] < float.MaxValue ? 1 : 0;
            }
        }

        return covered / (double)(tile * tile);
    }

    /// <summary>
    /// Of the pixels of tile <paramref name="slot"/> that <paramref name="everyFace"/> (the same
    /// drawing with no face left out) covers, the share where this drawing shows the same,
    /// nearest, surface. A model wound the wrong way round shows its far inside instead.
    /// </summary>
    public double NearSideShare(PreviewSheet everyFace, int slot)
    {
        var (left, top) = (slot % columns * tile, slot / columns * tile);
        int covered = 0, near = 0;
        for (var y = top; y < top + tile; y++)
        {
            for (var x = left; x < left + tile; x++)
            {
                var nearest = everyFace.depth[y * Width + x];
                if (nearest < float.MaxValue)
                {
                    covered++;
                    // A sheet that culls has a subset of the faces, so its depth can be equal or
                    // farther, never nearer. The tolerance grows with distance (0.002 at a depth
                    // of 1), and a bare pixel here counts as a miss.
                    near += depth[y * Width + x] <= nearest + 1e-3f * (1f + MathF.Abs(nearest)) ? 1 : 0;
                }
            }
        }

        // Zero for an empty tile makes the caller's lower limit fail; 0/0 would be NaN, which is
        // not below any limit.
        return covered == 0 ? 0 : near / (double)covered;
    }

    public void Save(string path)
    {
        // Every row starts with a filter byte, left at 0 for no filter, which is why the colours
        // begin at row + 1.
        var raw = new byte[(Width * 3 + 1) * Height];
        for (var y = 0; y < Height; y++)
        {
            var row = y * (Width * 3 + 1);
            for (var x = 0; x < Width; x++)
            {
                var c = Vector3.Clamp(pixels[y * Width + x], Vector3.Zero, Vector3.One) * 255f;
                raw[row + 1 + x * 3] = (byte)c.X;
                raw[row + 2 + x * 3] = (byte)c.Y;
                raw[row + 3 + x * 3] = (byte)c.Z;
            }
        }

        using var file = File.Create(path);
        file.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var header = new byte[13];
        WriteBigEndian(header, 0, (uint)Width);
        WriteBigEndian(header, 4, (uint)Height);
        // Eight bits a channel and colour type 2, plain RGB; the three bytes left at 0 mean
        // deflate, the standard filters and no interlacing.
        header[8] = 8;
        header[9] = 2;
        Chunk(file, "IHDR", header);
        using (var packed = new MemoryStream())
        {
            // Must be disposed before the bytes are taken, as closing it writes the last block and
            // the checksum.
            using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
            {
                z.Write(raw);
            }

            Chunk(file, "IDAT", packed.ToArray());
        }

        Chunk(file, "IEND", Array.Empty<byte>());
    }

    private void Fill(ReadOnlySpan<Vector3> s, ReadOnlySpan<Vector3> shade, int slot)
    {
        var x0 = slot % columns * tile;
        var y0 = slot / columns * tile;
        // Clamping the box to the tile keeps a triangle from painting its neighbours.
        var minX = Math.Max(x0, (int)MathF.Floor(MathF.Min(s[0].X, MathF.Min(s[1].X, s[2].X))));
        var maxX = Math.Min(x0 + tile - 1, (int)MathF.Ceiling(MathF.Max(s[0].X, MathF.Max(s[1].X, s[2].X))));
        var minY = Math.Max(y0, (int)MathF.Floor(MathF.Min(s[0].Y, MathF.Min(s[1].Y, s[2].Y))));
        var maxY = Math.Min(y0 + tile - 1, (int)MathF.Ceiling(MathF.Max(s[0].Y, MathF.Max(s[1].Y, s[2].Y))));
        // Twice the signed area. Dividing by it makes the weights positive inside for either
        // winding, so faces turned away can be filled when culling is off; near-zero areas are
        // dropped before that division.
        var area = Edge(s[0], s[1], s[2].X, s[2].Y);
        if (MathF.Abs(area) < 1e-9f)
        {
            return;
        }

        for (var y = minY; y <= maxY; y++)
        {
            for (var x = minX; x <= maxX; x++)
            {
                // Pixels are sampled at their centres.
                var px = x + 0.5f;
                var py = y + 0.5f;
                // Each weight comes from the edge opposite its corner, and the three add to 1, so
                // they blend depth and colour alike.
                var w0 = Edge(s[1], s[2], px, py) / area;
                var w1 = Edge(s[2], s[0], px, py) / area;
                var w2 = 1f - w0 - w1;
                if (w0 < 0f || w1 < 0f || w2 < 0f)
                {
                    continue;
                }

                var z = w0 * s[0].Z + w1 * s[1].Z + w2 * s[2].Z;
                var at = y * Width + x;
                // At equal depth the first triangle drawn stays.
                if (z < depth[at])
                {
                    depth[at] = z;
                    pixels[at] = w0 * shade[0] + w1 * shade[1] + w2 * shade[2];
                }
            }
        }
    }

    /// <summary>
    /// Positive or negative by the side of the line a to b the point lies on: a (0,0), b (4,0) and
    /// point (1,2) give 8. Z is ignored.
    /// </summary>
    private static float Edge(Vector3 a, Vector3 b, float x, float y) => (b.X - a.X) * (y - a.Y) - (b.Y - a.Y) * (x - a.X);

    /// <summary>
    /// Twelve bytes surround the data: length, type and checksum, four each. The length counts the
    /// data alone, while the checksum covers type and data.
    /// </summary>
    private static void Chunk(Stream file, string type, byte[] data)
    {
        var buffer = new byte[data.Length + 12];
        WriteBigEndian(buffer, 0, (uint)data.Length);
        for (var i = 0; i < 4; i++)
        {
            buffer[4 + i] = (byte)type[i];
        }

        data.CopyTo(buffer, 8);
        WriteBigEndian(buffer, 8 + data.Length, Crc32(buffer.AsSpan(4, data.Length + 4)));
        file.Write(buffer);
    }

    /// <summary>
    /// The CRC-32 that PNG asks for, worked bit by bit, starting from all ones and inverted at the
    /// end; for the bare type IEND it gives AE426082.
    /// </summary>
    private static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
            }
        }

        return ~crc;
    }

    /// <summary>
    /// PNG stores numbers highest byte first: 1200 becomes 0, 0, 4, 176.
    /// </summary>
    private static void WriteBigEndian(byte[] buffer, int at, uint value)
    {
        buffer[at] = (byte)(value >> 24);
        buffer[at + 1] = (byte)(value >> 16);
        buffer[at + 2] = (byte)(value >> 8);
        buffer[at + 3] = (byte)value;
    }
}
