using System.Numerics;
using Platform.Mathx;
using Platform.Rendering;

namespace Rts.Presentation.MapLook;

/// <summary>
/// Plain plant meshes made in code, one per plant kind, used while no plant art ships: blades, leaves, flowers, lily
/// pads and reeds about one unit tall, their uvs pointing into a small atlas of the planet's leaf and petal colours.
/// </summary>
internal static class PlantShapes
{
    /// <summary>Columns of the atlas: the eight leaf shades, light to dark.</summary>
    public const int AtlasColumns = 8;

    /// <summary>The atlas of a planet's plant colours: row 0 its leaf shades, row 1 petal colours opposite them.</summary>
    public static Texture2D Atlas(AlienPalette palette)
    {
        var pixels = new Color32[AtlasColumns * 2];
        for (int i = 0; i < AtlasColumns; i++)
        {
            Color leaf = palette.LeafShades[Math.Min(i, palette.LeafShades.Count - 1)];
            (float h, float s, float v) = leaf.ToHsv();
            pixels[i] = leaf.ToColor32();
            pixels[AtlasColumns + i] = Color.FromHsv(h + 0.5f, Math.Min(s, 0.6f), Math.Min(1f, v + 0.35f)).ToColor32();
        }

        var atlas = new Texture2D(AtlasColumns, 2)
        {
            Name = "Plants " + palette.Seed.ToString(System.Globalization.CultureInfo.InvariantCulture),
            FilterMode = FilterMode.Point,
            WrapMode = WrapMode.Clamp,
        };
        atlas.SetPixels32(pixels);
        atlas.Apply(updateMipmaps: false);
        return atlas;
    }

    /// <summary>The mesh of a plant kind, named after it; its shape follows the kind's group and number.</summary>
    public static Mesh For(string kind)
    {
        var b = new Builder();
        int n = KindNumber(kind);
        if (kind == "lotus")
        {
            b.Disc(0.5f, 0.02f, Leaf(2));
            b.Cross(0.18f, 0.22f, 0f, Petal(1));
        }
        else if (kind == "plant14")
        {
            for (int i = 0; i < 5; i++)
                b.Blade(i * 72f, 0.08f, 1f, 0.05f, Leaf(5), Leaf(7));
        }
        else if (AlienPalette.PlantGroups[0].Contains(kind))
        {
            int blades = 5 + (n % 3);
            for (int i = 0; i < blades; i++)
                b.Blade((360f / blades * i) + (n * 17f), 0.12f, 0.8f + (0.2f * (i % 2)), 0.25f, Leaf(1 + (n % 2)), Leaf(5));
        }
        else if (AlienPalette.PlantGroups[1].Contains(kind))
        {
            int leaves = 4 + (n % 3);
            for (int i = 0; i < leaves; i++)
                b.Blade((360f / leaves * i) + (n * 29f), 0.35f, 0.9f, 0.55f, Leaf(3), Leaf(6));
        }
        else
        {
            b.Blade(n * 11f, 0.04f, 0.7f, 0f, Leaf(4), Leaf(6));
            b.Blade((n * 11f) + 90f, 0.04f, 0.7f, 0f, Leaf(4), Leaf(6));
            b.Cross(0.35f, 0.3f, 0.7f, Petal(n % AtlasColumns));
        }

        Mesh mesh = b.ToMesh(kind);
        return mesh;
    }

    private static int KindNumber(string kind)
    {
        int n = 0;
        foreach (char c in kind)
        {
            if (c >= '0' && c <= '9')
                n = (n * 10) + (c - '0');
        }

        return n;
    }

    private static Vector2 Leaf(int column) => new((column + 0.5f) / AtlasColumns, 0.25f);

    private static Vector2 Petal(int column) => new((column + 0.5f) / AtlasColumns, 0.75f);

    private sealed class Builder
    {
        private readonly List<Vector3> vertices = new();
        private readonly List<Vector2> uv = new();
        private readonly List<int> triangles = new();

        // A tapering leaf standing from the ground, leaning outward along a compass direction.
        public void Blade(float degrees, float width, float height, float lean, Vector2 tip, Vector2 root)
        {
            float a = degrees * (MathF.PI / 180f);
            var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            var side = new Vector3(dir.Z, 0f, -dir.X) * (width * 0.5f);
            Vector3 top = (dir * lean) + new Vector3(0f, height, 0f);
            int i = vertices.Count;
            vertices.AddRange(new[] { -side, side, top + (side * 0.3f), top - (side * 0.3f) });
            uv.AddRange(new[] { root, root, tip, tip });
            triangles.AddRange(new[] { i, i + 2, i + 1, i, i + 3, i + 2 });
        }

        // A flat square lying at a height, turned 45° against a second one: a simple blossom seen from above.
        public void Cross(float size, float turn, float y, Vector2 colour)
        {
            for (int k = 0; k < 2; k++)
            {
                float a = (k * 45f + (turn * 100f)) * (MathF.PI / 180f);
                var u = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * (size * 0.5f);
                var v = new Vector3(-u.Z, 0f, u.X);
                var c = new Vector3(0f, y + (0.005f * k), 0f);
                Quad(c - u - v, c + u - v, c + u + v, c - u + v, colour);
            }
        }

        // A flat round pad, an octagon just above its base.
        public void Disc(float radius, float y, Vector2 colour)
        {
            int centre = vertices.Count;
            vertices.Add(new Vector3(0f, y, 0f));
            uv.Add(colour);
            for (int k = 0; k < 8; k++)
            {
                float a = k * (MathF.PI / 4f);
                vertices.Add(new Vector3(MathF.Sin(a) * radius, y, MathF.Cos(a) * radius));
                uv.Add(colour);
            }

            for (int k = 0; k < 8; k++)
                triangles.AddRange(new[] { centre, centre + 1 + k, centre + 1 + ((k + 1) % 8) });
        }

        public Mesh ToMesh(string name)
        {
            var mesh = new Mesh(name) { Vertices = vertices.ToArray(), Uv = uv.ToArray(), Triangles = triangles.ToArray() };
            mesh.RecalculateNormals();
            mesh.RecalculateBounds();
            return mesh;
        }

        private void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 colour)
        {
            int i = vertices.Count;
            vertices.AddRange(new[] { a, b, c, d });
            uv.AddRange(new[] { colour, colour, colour, colour });
            triangles.AddRange(new[] { i, i + 2, i + 1, i, i + 3, i + 2 });
        }
    }
}
