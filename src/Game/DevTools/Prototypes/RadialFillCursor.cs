using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Devices;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.Timing;

namespace Spellstroke.Game.DevTools.Prototypes;

/// <summary>
/// A fan-shaped cursor mesh following the mouse. Keys, each at its rate a second: W / S the radius (never
/// below 0), A / D the turn, Q / E the opening (0 to 360 degrees), X / Z the strength (0.1 to its maximum),
/// which sets the centre colour's alpha. The mesh is made again every frame.
/// </summary>
public sealed class RadialFillCursor : Behaviour
{
    /// <summary>The cursor's distance in front of the camera.</summary>
    public const float Depth = 10f;
    public const float MinStrenght = 0.1f, MaxAngle = 360f;

    public float radius = 8;
    public float strenght = 1;
    public float strenghtMax = 10;
    public float angle = 90;
    public float rotationAngle = -45;
    public float radiusSpeed = 8;
    public float strenghtSpeed = 8;
    public float rotationSpeed = 80;
    public float angleSpeed = 80;
    public int meshAngleSeparation = 50;
    public MeshFilter? meshFilter;
    public Color centerColor = Color.White;
    public Color externalColor = Color.White.WithAlpha(0);
    public Vector3[] vertices = Array.Empty<Vector3>();
    public Color[] colors = Array.Empty<Color>();
    public int[] triangles = Array.Empty<int>();

    /// <summary>Written, not read.</summary>
    public Vector3 tempV3;

    private int _madeFor = -1;

    /// <summary>Shows or hides the mesh's object.</summary>
    public void Show(bool b) => meshFilter?.GameObject.SetActive(b);

    protected override void Update()
    {
        FollowMouse();
        ReadKeys(Time.DeltaTime);
        BuildMesh();
    }

    private void FollowMouse()
    {
        var cam = Camera.Main;
        if (cam == null) return;
        var w = cam.ScreenToWorldPoint(Input.MousePosition);
        tempV3 = new Vector3(w.X, w.Y, cam.Transform.Position.Z + Depth);
        Transform.Position = tempV3;
    }

    /// <summary>Applies the held keys over a frame of <paramref name="dt"/> seconds; the first key of each pair wins.</summary>
    public void ReadKeys(float dt)
    {
        if (Input.GetKey(Key.W)) radius += radiusSpeed * dt;
        else if (Input.GetKey(Key.S)) radius = MathF.Max(0, radius - radiusSpeed * dt);
        if (Input.GetKey(Key.A)) rotationAngle += rotationSpeed * dt;
        else if (Input.GetKey(Key.D)) rotationAngle -= rotationSpeed * dt;
        if (Input.GetKey(Key.Q)) angle = Math.Clamp(angle + angleSpeed * dt, 0, MaxAngle);
        else if (Input.GetKey(Key.E)) angle = Math.Clamp(angle - angleSpeed * dt, 0, MaxAngle);
        if (Input.GetKey(Key.X)) strenght = Math.Clamp(strenght + strenghtSpeed * dt, MinStrenght, MathF.Max(MinStrenght, strenghtMax));
        else if (Input.GetKey(Key.Z)) strenght = Math.Clamp(strenght - strenghtSpeed * dt, MinStrenght, MathF.Max(MinStrenght, strenghtMax));
        centerColor = centerColor.WithAlpha(strenght / strenghtMax * 0.66f + 0.34f);
    }

    /// <summary>The fan: the centre, then <see cref="meshAngleSeparation"/> + 1 rim points from <see cref="rotationAngle"/> over <see cref="angle"/> degrees.</summary>
    public void BuildMesh()
    {
        int n = Math.Max(0, meshAngleSeparation);
        if (n != _madeFor || vertices.Length != n + 2)
        {
            vertices = new Vector3[n + 2];
            colors = new Color[n + 2];
            triangles = new int[3 * n];
            _madeFor = n;
        }
        vertices[0] = Vector3.Zero;
        colors[0] = centerColor;
        for (int i = 1; i <= n + 1; i++)
        {
            float a = (rotationAngle + (n == 0 ? 0 : angle / n * (i - 1))) * MathF.PI / 180f;
            vertices[i] = new Vector3(MathF.Cos(a), MathF.Sin(a), 0) * radius;
            colors[i] = externalColor;
        }
        for (int k = 1; k <= n; k++)
        {
            int t = (k - 1) * 3;
            triangles[t] = 0;
            triangles[t + 1] = k + 1;
            triangles[t + 2] = k;
        }
        if (meshFilter == null) return;
        var mesh = meshFilter.SharedMesh ??= new Mesh("RadialFillCursor");
        mesh.Clear();
        mesh.Vertices = vertices;
        mesh.Triangles = triangles;
        mesh.Colors = colors;
    }
}
