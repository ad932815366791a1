using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Devices;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.Timing;

namespace Spellstroke.Game.DevTools.Prototypes;

/// <summary>
/// A demonstration mesh: rows of coloured square tiles in one mesh, each turning about its centre by game time
/// × <see cref="rotationSpeed"/>; a left click shifts every row's colours one place to the left.
/// Moments: Awake builds the tiles and the mesh from <see cref="rows"/> (then dropped); Update turns them.
/// </summary>
public sealed class VerySimpleStuff : Behaviour
{
    /// <summary>A row's colours, one per tile.</summary>
    public sealed class Row
    {
        public List<Color> colors = new();
    }

    /// <summary>One tile: its place, size and colour, its four vertices in the shared mesh and how it writes them.</summary>
    public sealed class Tile
    {
        /// <summary>A turn by an angle in radians.</summary>
        public readonly struct RotationMatrix
        {
            public readonly float cosine, sine;

            public RotationMatrix(float radians)
            {
                cosine = MathF.Cos(radians);
                sine = MathF.Sin(radians);
            }

            public static Vector2 operator *(RotationMatrix m, Vector2 v) =>
                new(m.cosine * v.X - m.sine * v.Y, m.sine * v.X + m.cosine * v.Y);
        }

        public Vector2 center;
        public Vector2 size;
        public Color color;
        public int[] meshIndeces = new int[4];
        public Action<int[], Vector3[]>? rotate;
        public Action<int[], Color>? changeColor;

        /// <summary>The four corners relative to the centre, in mesh order.</summary>
        public Vector2[] Corners()
        {
            var h = size / 2;
            return [new(-h.X, -h.Y), new(-h.X, h.Y), new(h.X, h.Y), new(h.X, -h.Y)];
        }

        /// <summary>Turns the corners about the centre by the angle (radians) and writes them.</summary>
        public float Rotation
        {
            set
            {
                var m = new RotationMatrix(value);
                var corners = Corners();
                var positions = new Vector3[4];
                for (int i = 0; i < 4; i++) positions[i] = new Vector3(center + m * corners[i], 0);
                rotate?.Invoke(meshIndeces, positions);
            }
        }

        public Color Color
        {
            get => color;
            set
            {
                color = value;
                changeColor?.Invoke(meshIndeces, value);
            }
        }
    }

    public Vector2 tileSize = new(1, 1);
    public List<List<Tile>> tiles = new();
    public List<Row>? rows = new();
    public Mesh? mesh;
    public Vector3[] meshPositions = Array.Empty<Vector3>();
    public Color[] meshColors = Array.Empty<Color>();
    public float rotationSpeed;

    protected override void Awake()
    {
        var h = tileSize / 2;
        var positions = new List<Vector3>();
        var colours = new List<Color>();
        var tris = new List<int>();
        tiles.Clear();
        var source = rows ?? new List<Row>();
        for (int r = 0; r < source.Count; r++)
        {
            var row = new List<Tile>();
            for (int k = 0; k < source[r].colors.Count; k++)
            {
                int first = positions.Count;
                var c = source[r].colors[k];
                var tile = new Tile
                {
                    center = new Vector2(h.X + k * tileSize.X, -h.Y - r * tileSize.Y),
                    size = tileSize,
                    color = c,
                    meshIndeces = [first, first + 1, first + 2, first + 3],
                    rotate = ChangeMeshPositions,
                    changeColor = ChangeMeshColors,
                };
                foreach (var corner in tile.Corners())
                {
                    positions.Add(new Vector3(tile.center + corner, 0));
                    colours.Add(c);
                }
                foreach (int t in (int[])[0, 1, 2, 0, 2, 3]) tris.Add(first + t);
                row.Add(tile);
            }
            tiles.Add(row);
        }
        rows = null;
        meshPositions = positions.ToArray();
        meshColors = colours.ToArray();
        mesh = new Mesh("VerySimpleStuff") { Vertices = meshPositions, Colors = meshColors, Triangles = tris.ToArray() };
        var filter = GetComponent<MeshFilter>() ?? GameObject.AddComponent<MeshFilter>();
        filter.SharedMesh = mesh;
    }

    protected override void Update()
    {
        float angle = Time.time * rotationSpeed;
        foreach (var row in tiles)
            foreach (var tile in row) tile.Rotation = angle;
        UpdateMeshPositions();
        if (Input.GetMouseButtonDown(0)) ShiftColours();
    }

    /// <summary>In each row every tile takes the colour of the tile after it; the last takes the first one's.</summary>
    public void ShiftColours()
    {
        foreach (var row in tiles)
        {
            if (row.Count == 0) continue;
            var first = row[0].Color;
            for (int k = 0; k < row.Count - 1; k++) row[k].Color = row[k + 1].Color;
            row[^1].Color = first;
        }
        UpdateMeshColors();
    }

    public void ChangeMeshPositions(int[] indeces, Vector3[] positions)
    {
        for (int i = 0; i < indeces.Length && i < positions.Length; i++) meshPositions[indeces[i]] = positions[i];
    }

    public void ChangeMeshColors(int[] indeces, Color color)
    {
        foreach (int i in indeces) meshColors[i] = color;
    }

    public void UpdateMeshPositions()
    {
        if (mesh != null) mesh.Vertices = meshPositions;
    }

    public void UpdateMeshColors()
    {
        if (mesh != null) mesh.Colors = meshColors;
    }
}
