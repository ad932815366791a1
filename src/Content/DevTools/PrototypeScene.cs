using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.Scenes;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.DevTools.Prototypes;
using static Spellstroke.Content.Ui;

namespace Spellstroke.Content.DevTools;

/// <summary>
/// "Test1": every prototype in an area of its own under a wide camera: the drag box (a square dragged by the
/// mouse, one moved by the on-screen stick), the aim stick with its two sliders, the tile mesh, the orbit,
/// the fan cursor following the mouse, the ray from a rectangle's centre to the pointer, the empty component
/// and a button reloading the scene.
/// </summary>
internal static class PrototypeScene
{
    /// <summary>The camera sees x from −6.75 to 4.05, so the drag box (−5.9 to 3.2) fits.</summary>
    public static readonly Vector3 CameraPlace = new(-1.35f, 0, -10);
    public const float CameraSize = 9.6f;

    /// <summary>Where the aim may go.</summary>
    public static readonly Rect AimLimit = Rect.MinMax(-5.5f, -9f, 2.8f, -5.2f);

    public static readonly Vector3 TilesPlace = new(-6.2f, 6.6f, 0), OrbitCentre = new(1.6f, 6.4f, 0);

    /// <summary>The ray drawing's rectangle, between the tiles, the orbit and the drag box, and where the pointer moves its point.</summary>
    public static readonly Rect RayRect = Rect.MinMax(-0.2f, 2.3f, 2.8f, 3.9f), RayArea = Rect.MinMax(-1f, 1.5f, 3.6f, 4.7f);

    public static void Build(Scene scene)
    {
        var camObj = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camObj.Transform.LocalPosition = CameraPlace;
        var cam = camObj.AddComponent<Camera>();
        cam.OrthographicSize = CameraSize;
        cam.BackgroundColor = Color.FromBytes(18, 22, 30);

        var canvas = Ui.Overlay("Test1Canvas", 10);
        var root = canvas.Transform;
        Text("Title", root, Top, new Vector2(0, -30), new Vector2(700, 50), 28, text: "Test1").Bold = true;

        DragBoxes(root);
        AimStick(root);
        Tiles();
        Orbit();
        FanCursor();
        RayDrawing();
        new GameObject("TestCompression").AddComponent<TestCompression>();

        var reloader = new GameObject("testssss").AddComponent<testssss>();
        var (reload, _) = TextButton("ReloadBtn", root, TopRight, new Vector2(-90, -40), new Vector2(160, 60), "Images/UI/Button/btn_yellow", "Reload", 24);
        reload.OnClick.AddListener(reloader.ReloadScene);
    }

    private static SpriteRenderer Marker(string name, string sprite, Vector3 at, Color color, int order = 5)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = Sprite(sprite);
        sr.Color = color;
        sr.SortingOrder = order;
        return sr;
    }

    // the box both drag tests keep to, the mouse's square and the stick's square
    private static void DragBoxes(Transform root)
    {
        DevUi.Outline("DragBox", Rect.MinMax(DragTest_Kro.MinX, DragTest_Kro.MinY, DragTest_Kro.MaxX, DragTest_Kro.MaxY), Color.FromBytes(120, 200, 255));
        Marker("DragTest_Kro", "Images/Field/target_mark", new Vector3(-3.5f, -1.5f, 0), Color.FromBytes(255, 214, 110))
            .GameObject.AddComponent<DragTest_Kro>();
        var kro1 = Marker("DragTest_Kro1", "Images/Field/target_mark", new Vector3(0.8f, -1.5f, 0), Color.FromBytes(140, 255, 160))
            .GameObject.AddComponent<DragTest_Kro1>();

        var stickImg = Ui.Image("Joystick", root, new Vector2(1, 0), new Vector2(-80, 330), new Vector2(130, 130), "Images/UI/Bar/joystick_base");
        var knob = Ui.Image("Knob", stickImg.Transform, Centre, Vector2.Zero, new Vector2(60, 60), "Images/UI/Bar/joystick_knob");
        knob.RaycastTarget = false;
        var stick = stickImg.GameObject.AddComponent<Joystick>();
        stick.knob = knob.RectTransform;
        kro1.joystick = stick;
    }

    // the aim marker kept to its box, the stick placed where the finger lands, the two sliders
    private static void AimStick(Transform root)
    {
        DevUi.Outline("AimLimit", AimLimit, new Color(0, 0, 1, 0.5f));
        var aim = new GameObject("AimController_Test").AddComponent<AimController_Test>();
        aim.posLimit = AimLimit;
        aim.controllerAnywhere = true;
        aim.aim = Marker("Aim", "Images/Field/target_mark", new Vector3(-1.35f, -7f, 0), Color.FromBytes(255, 120, 120)).GameObject;
        aim.controllerBG = Marker("ControllerBG", "Images/UI/Bar/joystick_base", Vector3.Zero, new Color(1, 1, 1, 0.6f), 8).GameObject;
        aim.controllerStick = Marker("ControllerStick", "Images/UI/Bar/joystick_knob", Vector3.Zero, Color.White, 9).GameObject;

        var panel = DevUi.DarkPanel("AimSliders", root, Top, new Vector2(-170, -120), new Vector2(360, 130));
        var t = panel.Transform;
        aim.moveSpeedTxt = Text("MoveSpeedTxt", t, Centre, new Vector2(0, 42), new Vector2(340, 30), 20, TextAnchor.MiddleLeft);
        aim.moveSpeed = TuningSlider("MoveSpeed", t, new Vector2(0, 14));
        aim.moveIgnoreDistTxt = Text("MoveIgnoreDistTxt", t, Centre, new Vector2(0, -18), new Vector2(340, 30), 20, TextAnchor.MiddleLeft);
        aim.moveIgnoreDist = TuningSlider("MoveIgnoreDist", t, new Vector2(0, -46));
        aim.moveSpeed.OnValueChanged.AddListener(aim.moveSpeedChanged);
        aim.moveIgnoreDist.OnValueChanged.AddListener(aim.moveIgnoreDIstChanged);
    }

    private static Slider TuningSlider(string name, Transform parent, Vector2 pos)
    {
        var slider = Ui.Bar(name, parent, Centre, pos, new Vector2(320, 22), "Images/UI/Bar/gauge_fill");
        slider.Interactable = true;
        var handle = Ui.Image("Handle", slider.Transform, Centre, Vector2.Zero, new Vector2(28, 28), "Images/UI/Bar/joystick_knob");
        handle.RaycastTarget = false;
        slider.HandleRect = handle.RectTransform;
        return slider;
    }

    // four rows of five tiles turning in place
    private static void Tiles()
    {
        var go = new GameObject("VerySimpleStuff");
        go.Transform.Position = TilesPlace;
        go.AddComponent<MeshFilter>();
        go.AddComponent<MeshRenderer>().SortingOrder = 2;
        var tiles = go.AddComponent<VerySimpleStuff>();
        tiles.tileSize = new Vector2(0.8f, 0.8f);
        tiles.rotationSpeed = 1.2f;
        Color[] palette = [Color.Red, Color.FromBytes(255, 160, 40), Color.Yellow, Color.Green, Color.Cyan, Color.Blue, Color.Magenta];
        for (int r = 0; r < 4; r++)
        {
            var row = new VerySimpleStuff.Row();
            for (int k = 0; k < 5; k++) row.colors.Add(palette[(r + k) % palette.Length]);
            tiles.rows!.Add(row);
        }
    }

    // a marker circling a centre dot
    private static void Orbit()
    {
        var centre = Marker("OrbitTarget", "Images/Field/drag_dot", OrbitCentre, Color.White);
        var orbiter = Marker("CameraLookAt", "Images/Field/target_mark", OrbitCentre, Color.FromBytes(200, 160, 255), 6);
        orbiter.Transform.SetParent(centre.Transform, worldPositionStays: false);
        var look = orbiter.GameObject.AddComponent<CameraLookAt>();
        look.target = centre.GameObject;
        look.radius = 1.4f;
        look.vel = 1.5f;
    }

    // the fan under the mouse; its mesh on a child so Show hides only the mesh
    private static void FanCursor()
    {
        var cursor = new GameObject("RadialFillCursor");
        var meshObj = new GameObject("Fan", parent: cursor.Transform);
        var filter = meshObj.AddComponent<MeshFilter>();
        meshObj.AddComponent<MeshRenderer>().SortingOrder = 20;
        var fan = cursor.AddComponent<RadialFillCursor>();
        fan.meshFilter = filter;
        fan.radius = 1.6f;
        fan.radiusSpeed = 2f;
        fan.centerColor = Color.FromBytes(255, 230, 140);
        fan.externalColor = Color.FromBytes(255, 120, 60, 40);
    }

    // a rectangle, the line from its centre to the pointer and the line to where that ray leaves it
    private static void RayDrawing()
    {
        var ray = new GameObject("VisualizeRectIntersectionWithRayFromCenter").AddComponent<VisualizeRectIntersectionWithRayFromCenter>();
        ray.rect = RayRect;
        ray.area = RayArea;
        ray.point = new Vector2(3.3f, 4.4f);
        ray.colors.rect = Color.FromBytes(120, 255, 170);
        ray.colors.point = Color.FromBytes(255, 230, 90);
        ray.colors.intersection = Color.FromBytes(255, 90, 90);
    }
}
