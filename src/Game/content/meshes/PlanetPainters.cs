/*
 * Paints planets procedurally: a builder chosen by kind captures a fixed-seed noise source and
 * returns a closure that turns a direction into a colour and a height. Lists such as craters and
 * colour bands are made once, outside the closure, because it then runs for each vertex and map
 * texel of a planet. Directions must have unit length, since d.Y is read as the sine of latitude
 * and crater distances are measured on the unit sphere. Heights are relative; PlanetSurfaces
 * clamps them to −1..1 and scales them into relief.
 */
using System.Numerics;
using OrbitRally.Engine.Rendering;

namespace OrbitRally.Game.Content;

/// <summary>
/// What each planet looks like: for a direction from the centre, the surface colour and a
/// height from −1 (lowest) to 1 (highest).
/// </summary>
internal static class PlanetPainters
{
    /// <summary>
    /// The result must depend on the direction alone: PlanetSurfaces samples one painter for the
    /// full mesh, the coarse mesh and its map, and these have to agree.
    /// </summary>
    public delegate (Color Colour, float Height) Painter(Vector3 direction);

    public static Painter For(PlanetKind kind) => kind switch
    {
        PlanetKind.Earth => Earth(new Noise3(11)),
        PlanetKind.Moon => Moon(new Noise3(23)),
        PlanetKind.Neptune => Neptune(new Noise3(37)),
        PlanetKind.Mars => Mars(new Noise3(41)),
        PlanetKind.Venus => Venus(new Noise3(53)),
        PlanetKind.Jupiter => Jupiter(new Noise3(67)),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    private static Painter Earth(Noise3 noise) => d =>
    {
        // Zero is the coastline, so only noise above 0.1 becomes land.
        var land = noise.Fractal(d * 1.5f, 6) - 0.1f;
        // The noise frays the edge of the ice, which lies near latitude 62° (sine 0.88).
        var polar = MathF.Abs(d.Y) + 0.06f * noise.Sample(d * 7f);
        if (polar > 0.88f)
        {
            return (new Color(0.94f, 0.96f, 1f), land > 0f ? 0.4f : 0.1f);
        }

        if (land <= 0f)
        {
            // Shallow water fades out with depth: land −0.05 gives 0.7, squared to 0.49, and from
            // about −0.17 down the sea has its darkest blue.
            var shallow = Math.Clamp(1f + land * 6f, 0f, 1f);
            return (Color.Lerp(new Color(0.03f, 0.12f, 0.4f), new Color(0.1f, 0.42f, 0.72f), shallow * shallow), 0f);
        }

        var height = Math.Clamp(land * 2.2f, 0f, 1f);
        // Deserts gather in the dry belts either side of the tropics.
        var belt = 0.2f - MathF.Abs(MathF.Abs(d.Y) - 0.35f);
        // The belt term adds 0.4 at |d.Y| = 0.35 and takes away 0.3 at the equator, cancelling the
        // base 0.3 there, so noise alone decides whether equatorial land is dry.
        var dryness = Math.Clamp(0.3f + 1.6f * noise.Fractal(d * 3f + new Vector3(9f), 3) + belt * 2f, 0f, 1f);
        var green = Color.Lerp(new Color(0.16f, 0.5f, 0.16f), new Color(0.1f, 0.36f, 0.12f), height);
        var ground = Color.Lerp(green, new Color(0.6f, 0.5f, 0.3f), dryness * 0.8f);
        if (height > 0.7f)
        {
            // Bare rock blends in from nothing at height 0.7 to full at 1, so mountains show no
            // hard edge.
            ground = Color.Lerp(ground, new Color(0.45f, 0.38f, 0.32f), (height - 0.7f) / 0.3f);
        }

        return (ground, 0.15f + height * 0.6f);
    };

    private static Painter Moon(Noise3 noise)
    {
        var craters = Craters(seed: 5, count: 70, minSize: 0.04f, maxSize: 0.28f);
        return d =>
        {
            var grey = 0.56f + 0.08f * noise.Fractal(d * 5f, 4);
            var mare = noise.Fractal(d * 1.2f + new Vector3(3f), 3);
            if (mare > 0.12f)
            {
                // Darkening starts from zero at the threshold, so the dark plains have soft
                // borders; it reaches its limit of 0.2 at mare 0.2.
                grey -= Math.Clamp((mare - 0.12f) * 2.5f, 0f, 0.2f);
            }

            var (depth, rim) = CraterShape(d, craters);
            grey = grey - depth * 0.18f + rim * 0.12f;
            return (new Color(grey, grey, grey * 1.02f), -depth * 0.8f + rim * 0.5f + 0.1f * noise.Sample(d * 9f));
        };
    }

    private static Painter Neptune(Noise3 noise) => d =>
    {
        var warp = noise.Fractal(d * 2f, 3);
        // d.Y spans 22 radians from pole to pole, about three and a half light-dark cycles, which
        // the warp bends.
        var band = 0.5f + 0.5f * MathF.Sin(d.Y * 11f + warp * 1.8f);
        var colour = Color.Lerp(new Color(0.1f, 0.2f, 0.6f), new Color(0.24f, 0.46f, 0.9f), band);
        var spot = Oval(d, latitude: -0.32f, longitude: 0.6f, halfWidth: 0.3f, halfHeight: 0.12f);
        colour = Color.Lerp(colour, new Color(0.04f, 0.08f, 0.32f), spot);
        // Sampling Y over five times as densely as X and Z stretches the noise into thin streaks
        // along the latitudes.
        var streak = noise.Fractal(new Vector3(d.X * 3f, d.Y * 16f, d.Z * 3f), 3);
        if (streak > 0.3f)
        {
            colour = Color.Lerp(colour, new Color(0.85f, 0.92f, 1f), Math.Clamp((streak - 0.3f) * 3f, 0f, 0.8f));
        }

        return (colour, 0f);
    };

    private static Painter Mars(Noise3 noise)
    {
        var craters = Craters(seed: 9, count: 25, minSize: 0.04f, maxSize: 0.16f);
        return d =>
        {
            var dust = 0.5f + 0.5f * noise.Fractal(d * 2.2f, 5);
            var colour = Color.Lerp(new Color(0.42f, 0.16f, 0.08f), new Color(0.78f, 0.38f, 0.18f), dust);
            var light = noise.Fractal(d * 4f + new Vector3(-4f), 3);
            if (light > 0.2f)
            {
                colour = Color.Lerp(colour, new Color(0.9f, 0.62f, 0.42f), Math.Clamp((light - 0.2f) * 2f, 0f, 0.6f));
            }

            // Caps are coloured before the craters are applied, so craters shade the ice too.
            if (MathF.Abs(d.Y) + 0.03f * noise.Sample(d * 8f) > 0.95f)
            {
                colour = new Color(0.95f, 0.93f, 0.9f);
            }

            var (depth, rim) = CraterShape(d, craters);
            colour = colour.Scaled(1f - depth * 0.25f + rim * 0.1f);
            // Dust drives both colour and relief: the paler ground is also the higher, by up to
            // about 0.4 either way.
            return (colour, (dust - 0.5f) * 0.8f - depth * 0.6f + rim * 0.4f);
        };
    }

    private static Painter Venus(Noise3 noise) => d =>
    {
        // Warping the lookup by another noise twists the clouds into swirls.
        var warp = new Vector3(noise.Sample(d * 1.6f), noise.Sample(d * 1.6f + new Vector3(7.7f)), noise.Sample(d * 1.6f - new Vector3(4.4f)));
        var swirl = 0.5f + 0.5f * noise.Fractal(new Vector3(d.X, d.Y * 2.2f, d.Z) * 2f + warp * 2.2f, 4);
        var colour = Color.Lerp(new Color(0.78f, 0.5f, 0.2f), new Color(1f, 0.88f, 0.56f), swirl);
        return (colour, 0f);
    };

    private static Painter Jupiter(Noise3 noise)
    {
        Color[] bands =
        {
            new(0.94f, 0.88f, 0.74f), new(0.78f, 0.6f, 0.42f), new(0.92f, 0.8f, 0.62f), new(0.56f, 0.36f, 0.22f),
            new(0.88f, 0.62f, 0.36f), new(0.96f, 0.9f, 0.78f), new(0.7f, 0.5f, 0.34f),
        };
        return d =>
        {
            var y = d.Y + 0.035f * noise.Fractal(d * 5f, 4);
            // The seven colours run twice from pole to pole, so position spans 0..14. At y = 0 it
            // is 7, which gives bands[0], the colour at both poles as well.
            var position = (Math.Clamp(y, -1f, 1f) + 1f) * bands.Length;
            var i = Math.Min((int)MathF.Floor(position), bands.Length * 2 - 1);
            var blend = position - i;
            var colour = Color.Lerp(bands[i % bands.Length], bands[(i + 1) % bands.Length], blend * blend * (3f - 2f * blend));
            var spot = Oval(d, latitude: -0.36f, longitude: 0.9f, halfWidth: 0.34f, halfHeight: 0.13f);
            colour = Color.Lerp(colour, new Color(0.78f, 0.28f, 0.14f), spot);
            return (colour, 0f);
        };
    }

    // A soft oval patch around a latitude (sine, −1..1) and longitude (radians): 1 inside, 0 outside.
    private static float Oval(Vector3 d, float latitude, float longitude, float halfWidth, float halfHeight)
    {
        var lon = MathF.Atan2(d.X, d.Z) - longitude;
        // Wraps the difference into −π..π, so a patch reaching across the ±π seam is not cut: −3.9
        // becomes about 2.38.
        lon = MathF.IEEERemainder(lon, MathF.Tau);
        var dx = lon / halfWidth;
        var dy = (d.Y - latitude) / halfHeight;
        var r = MathF.Sqrt(dx * dx + dy * dy);
        // Full strength holds out to r = 2/3, then fades to 0 at r = 1; r = 0.8 gives 0.6.
        return Math.Clamp((1f - r) * 3f, 0f, 1f);
    }

    private static (Vector3 Centre, float Size)[] Craters(int seed, int count, float minSize, float maxSize)
    {
        // Positions and sizes come from one seeded sequence, so an added or reordered draw moves
        // the craters that follow.
        var random = new Random(seed);
        var craters = new (Vector3, float)[count];
        for (var i = 0; i < count; i++)
        {
            Vector3 p;
            do
            {
                // Points outside the unit ball are redrawn, otherwise directions would bunch
                // towards the cube's corners; those near zero are redrawn because they normalise
                // poorly.
                p = new Vector3(random.NextSingle(), random.NextSingle(), random.NextSingle()) * 2f - Vector3.One;
            }
            while (p.LengthSquared() is > 1f or < 0.01f);

            // Small craters far outnumber big ones.
            var t = random.NextSingle();
            // With the Moon's sizes, a middling t of 0.5 gives only 0.04 + 0.24 × 0.125 = 0.07.
            craters[i] = (Vector3.Normalize(p), minSize + (maxSize - minSize) * t * t * t);
        }

        return craters;
    }

    // How deep inside a crater bowl (0..1) and how far up a crater rim (0..1) the point is.
    private static (float Depth, float Rim) CraterShape(Vector3 d, (Vector3 Centre, float Size)[] craters)
    {
        var depth = 0f;
        var rim = 0f;
        foreach (var (centre, size) in craters)
        {
            // Straight-line distance in units of the crater's size, so r = 1 is the edge of the
            // bowl.
            var r = Vector3.Distance(d, centre) / size;
            if (r < 1f)
            {
                // Taking the maximum keeps overlapping craters from adding up beyond 1.
                depth = MathF.Max(depth, 1f - r * r);
            }
            else if (r < 1.3f)
            {
                // The rim starts at 0.5 at the bowl's edge, peaks at r = 1.1 and reaches 0 at 1.3.
                rim = MathF.Max(rim, 1f - MathF.Abs(r - 1.1f) / 0.2f);
            }
        }

        return (depth, Math.Clamp(rim, 0f, 1f));
    }
}
