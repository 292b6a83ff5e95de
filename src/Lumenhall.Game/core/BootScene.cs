/*
 * Assembles a fixed scene from hard-coded numbers in one call to Build, which hangs the world, the
 * camera, the sun and the banner's canvas under a single root. Each world builder adds its own
 * group object to World and fills it through Solid, which turns a shape, centre, size and colour
 * into a child object with a renderer. Positions inside a group are relative to it, so moving the
 * group moves its parts. The builders share only the colour table and never read each other's
 * objects, but their coordinates are matched by hand, so moving one item can mean moving its
 * neighbours.
 */
using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// A small lit scene shown while the campus is put together: a schoolhouse with its clock tower on
/// a green, a path to its door, trees, lamps, a few students, a camera at a three-quarter view, the
/// sun, and a banner saying the campus is being built.
/// </summary>
public static class BootScene
{
    /// <summary>
    /// Build gives this name to the root, and everything it creates hangs below that object. Each
    /// call makes a new root, so two calls give two objects of the same name.
    /// </summary>
    public const string RootName = "BootScene";

    private static readonly Rgba Grass = new(118, 204, 92);
    private static readonly Rgba GrassDark = new(96, 184, 80);
    private static readonly Rgba Sand = new(244, 218, 160);
    private static readonly Rgba Brick = new(236, 112, 86);
    private static readonly Rgba Cream = new(255, 236, 200);
    private static readonly Rgba Roof = new(72, 112, 214);
    private static readonly Rgba Glass = new(150, 222, 255);
    /// <summary>
    /// Shared by both school doors, the tree trunks and the bench, so a change here recolours them
    /// together.
    /// </summary>
    private static readonly Rgba Wood = new(150, 98, 62);
    private static readonly Rgba Leaf = new(64, 176, 86);
    private static readonly Rgba LeafLight = new(120, 206, 90);
    /// <summary>
    /// Also used outside the world: the banner's progress bar takes this colour, as do the awning,
    /// the flag knob and the coins.
    /// </summary>
    private static readonly Rgba Gold = new(255, 200, 48);

    /// <summary>Builds the scene under a new root object and returns the root.</summary>
    public static SceneObject Build()
    {
        var root = new SceneObject(RootName);
        var world = new SceneObject("World", root);

        // The box is centred at y = -0.25 and is 0.5 high, so its top lies at y = 0, the level on
        // which the other builders stand their objects.
        Solid(world, "Ground", Shape.Box, new Vector3(0, -0.25f, 8), new Vector3(90, 0.5f, 70), Grass, shadow: false);
        // Flat layers get slightly different top heights so that no two overlapping surfaces share
        // a plane and flicker: ground 0, lawns 0.008, square 0.010, path slabs 0.012. Keep the
        // order when adding another layer.
        Solid(world, "Lawn", Shape.Box, new Vector3(-9, 0.004f, 1), new Vector3(10, 0.008f, 8), GrassDark, shadow: false);
        Solid(world, "Lawn2", Shape.Box, new Vector3(9, 0.004f, 1), new Vector3(10, 0.008f, 8), GrassDark, shadow: false);
        BuildPath(world);
        BuildSchool(world);
        BuildTrees(world);
        BuildProps(world);
        BuildStudents(world);

        var camObj = new SceneObject("Camera", root);
        camObj.Transform.Position = new Vector3(-8f, 15.5f, -21f);
        // LookAt needs the position set first, since it turns the camera from where it stands.
        // From (-8, 15.5, -21) the target lies 8.5 across, 12.1 down and 25.5 forward, a downward
        // tilt of about 24 degrees, aimed just in front of the hall's face at z = 5.
        camObj.Transform.LookAt(new Vector3(0.5f, 3.4f, 4.5f));
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 42f;
        // The farthest corner of the ground is under 90 units from the camera, so the whole scene
        // fits well inside this distance.
        cam.Far = 300f;

        var sun = new SceneObject("Sun", root);
        // A directional light has no meaningful position, so only the rotation is set.
        sun.Transform.LocalEulerAngles = new Vector3(52f, 38f, 0f);
        var light = sun.AddComponent<DirectionalLight>();
        light.Intensity = 0.85f;
        light.Color = new Rgba(255, 244, 224);
        light.AmbientColor = new Rgba(122, 138, 178);
        light.GroundAmbientColor = new Rgba(112, 100, 84);

        BuildBanner(root);
        return root;
    }

    /// <summary>
    /// Position is the centre of the shape, relative to the parent, so an object standing on the
    /// ground needs y equal to half its height: the hall is 4.4 high and sits at 2.2. Size goes to
    /// the renderer and leaves the transform's scale alone. The renderer is returned so that a
    /// caller can set what the parameters don't cover, such as Unlit or a tilt about another axis.
    /// </summary>
    private static ShapeRenderer Solid(SceneObject parent, string name, Shape shape, Vector3 position, Vector3 size, Rgba color, float yaw = 0f, bool shadow = true)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = position;
        if (yaw != 0f)
        {
            o.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        }

        var r = o.AddComponent<ShapeRenderer>();
        r.Shape = shape;
        r.Size = size;
        r.Color = color;
        r.CastsShadow = shadow;
        return r;
    }

    private static void BuildPath(SceneObject world)
    {
        var path = new SceneObject("Path", world);
        for (int i = 0; i < 9; i++)
        {
            // Slabs run from z = -12 to z = 1.6 in steps of 1.7. Each is 1.4 deep, which leaves a
            // gap of about 0.3, and the last one lies within the square.
            float z = -12f + (i * 1.7f);
            // The sines make the path look hand-laid yet identical on each run: up to 0.15 units
            // sideways and 4 degrees of turn. Sin takes radians, while its scaled result is used
            // as a yaw in degrees.
            Solid(path, $"Slab{i}", Shape.Box, new Vector3(0.15f * MathF.Sin(i * 0.9f), 0.006f, z), new Vector3(2.6f, 0.012f, 1.4f), Sand, yaw: 4f * MathF.Sin(i * 1.3f), shadow: false);
        }

        Solid(path, "Square", Shape.Cylinder, new Vector3(0, 0.005f, 1.2f), new Vector3(7f, 0.01f, 5f), Sand, shadow: false);
    }

    private static void BuildSchool(SceneObject world)
    {
        var school = new SceneObject("School", world);
        // The parts below are relative to this point. The front faces the camera along negative z,
        // so the hall's front at local -3 is at world z = 5.
        school.Transform.LocalPosition = new Vector3(0, 0, 8);
        Solid(school, "Hall", Shape.Box, new Vector3(0, 2.2f, 0), new Vector3(13f, 4.4f, 6f), Brick);
        Solid(school, "Plinth", Shape.Box, new Vector3(0, 0.2f, 0), new Vector3(13.6f, 0.4f, 6.6f), Cream, shadow: false);
        Solid(school, "Cornice", Shape.Box, new Vector3(0, 4.5f, 0), new Vector3(13.8f, 0.35f, 6.8f), Cream);
        // The stacked parts overlap a little to avoid visible gaps: the cornice spans 4.325 to
        // 4.675, covering the hall's top at 4.4, and the roof starts at 4.65.
        Solid(school, "Roof", Shape.Box, new Vector3(0, 4.9f, 0), new Vector3(13.2f, 0.5f, 6.2f), Roof);
        Solid(school, "Tower", Shape.Box, new Vector3(0, 4.2f, -0.5f), new Vector3(3.2f, 8.4f, 3.2f), Cream);
        Solid(school, "TowerRoof", Shape.Cone, new Vector3(0, 9.6f, -0.5f), new Vector3(4.2f, 2.6f, 4.2f), Roof);
        // A cylinder's flat ends face up and down, so a quarter turn about x points one at the
        // viewer. The tower's front is at z = -2.1 and the clock's face at -2.16, which is why the
        // hand is set further out at -2.2.
        Solid(school, "Clock", Shape.Cylinder, new Vector3(0, 6.6f, -2.12f), new Vector3(1.7f, 0.08f, 1.7f), Rgba.White).Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        Solid(school, "ClockHand", Shape.Box, new Vector3(0.2f, 6.8f, -2.2f), new Vector3(0.12f, 0.6f, 0.05f), new Rgba(40, 40, 60)).Transform.LocalEulerAngles = new Vector3(0, 0, -35);
        Solid(school, "Door", Shape.Box, new Vector3(0, 1.3f, -3.02f), new Vector3(1.6f, 2.4f, 0.12f), Wood);
        Solid(school, "Step", Shape.Box, new Vector3(0, 0.15f, -3.6f), new Vector3(3.4f, 0.3f, 1.2f), Cream);
        Solid(school, "Awning", Shape.Box, new Vector3(0, 2.75f, -3.4f), new Vector3(2.6f, 0.18f, 1f), Gold);
        for (int row = 0; row < 2; row++)
        {
            for (int col = 0; col < 4; col++)
            {
                // Columns 0 to 3 give x = -5.2, -2.8, 2.8 and 5.2, two on each side, which keeps
                // the middle free for the door and awning.
                float x = (col < 2 ? -5.2f : 2.8f) + ((col % 2) * 2.4f);
                float y = 1.5f + (row * 1.8f);
                Solid(school, $"Window{row}{col}", Shape.Box, new Vector3(x, y, -3.03f), new Vector3(1.3f, 1.05f, 0.1f), Glass, shadow: false);
                Solid(school, $"Sill{row}{col}", Shape.Box, new Vector3(x, y - 0.62f, -3.1f), new Vector3(1.5f, 0.14f, 0.22f), Cream, shadow: false);
            }
        }

        // A low wing to the right.
        Solid(school, "Wing", Shape.Box, new Vector3(9.5f, 1.6f, 1.0f), new Vector3(6f, 3.2f, 5f), new Rgba(255, 196, 92));
        Solid(school, "WingRoof", Shape.Box, new Vector3(9.5f, 3.35f, 1.0f), new Vector3(6.4f, 0.3f, 5.4f), Roof);
        Solid(school, "WingDoor", Shape.Box, new Vector3(9.5f, 1.1f, -1.52f), new Vector3(1.4f, 2.2f, 0.1f), Wood);
    }

    private static void BuildTrees(SceneObject world)
    {
        var trees = new SceneObject("Trees", world);
        (float X, float Z, float Scale, bool Round)[] spots =
        {
            (-9.5f, 5.5f, 1.2f, true), (-12.5f, 9f, 1.0f, false), (-6.5f, -4f, 0.8f, true), (-13f, -1f, 1.1f, true),
            (6.5f, -5f, 0.9f, false), (14.5f, 7f, 1.3f, true), (16f, -2f, 1f, false), (-4f, 14f, 1.2f, false),
            (5f, 15f, 1f, true), (-17f, 4f, 1.3f, false),
        };
        for (int i = 0; i < spots.Length; i++)
        {
            var (x, z, s, round) = spots[i];
            var tree = new SceneObject($"Tree{i}", trees);
            tree.Transform.LocalPosition = new Vector3(x, 0, z);
            // Trunk and crown are given at scale 1 with the trunk's base at y = 0, so scaling the
            // parent resizes the tree without lifting it off the ground.
            tree.Transform.LocalScale = new Vector3(s, s, s);
            Solid(tree, "Trunk", Shape.Cylinder, new Vector3(0, 0.9f, 0), new Vector3(0.45f, 1.8f, 0.45f), Wood);
            if (round)
            {
                // The shade follows the position in the list, so inserting an entry renumbers the
                // trees after it and swaps the shade of the round ones.
                Solid(tree, "Crown", Shape.Sphere, new Vector3(0, 2.6f, 0), new Vector3(2.4f, 2.2f, 2.4f), i % 2 == 0 ? Leaf : LeafLight);
            }
            else
            {
                Solid(tree, "Crown", Shape.Cone, new Vector3(0, 2.8f, 0), new Vector3(2.2f, 3f, 2.2f), Leaf);
                Solid(tree, "Top", Shape.Cone, new Vector3(0, 4f, 0), new Vector3(1.5f, 1.9f, 1.5f), LeafLight);
            }
        }
    }

    private static void BuildProps(SceneObject world)
    {
        var props = new SceneObject("Props", world);
        // Both lamps carry the same name, as do the two spots and their coins further down, so a
        // name alone does not tell them apart.
        foreach (float x in new[] { -3.6f, 3.6f })
        {
            var lamp = new SceneObject("Lamp", props);
            lamp.Transform.LocalPosition = new Vector3(x, 0, -4.5f);
            Solid(lamp, "Pole", Shape.Cylinder, new Vector3(0, 1.4f, 0), new Vector3(0.16f, 2.8f, 0.16f), new Rgba(60, 64, 84));
            Solid(lamp, "Light", Shape.Sphere, new Vector3(0, 2.95f, 0), new Vector3(0.55f, 0.55f, 0.55f), new Rgba(255, 236, 150)).Unlit = true;
        }

        var bench = new SceneObject("Bench", props);
        bench.Transform.LocalPosition = new Vector3(-6.2f, 0, 0.5f);
        bench.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        Solid(bench, "Seat", Shape.Box, new Vector3(0, 0.5f, 0), new Vector3(2.2f, 0.15f, 0.6f), Wood);
        Solid(bench, "Back", Shape.Box, new Vector3(0, 0.9f, 0.28f), new Vector3(2.2f, 0.5f, 0.1f), Wood);
        Solid(bench, "LegL", Shape.Box, new Vector3(-0.9f, 0.22f, 0), new Vector3(0.12f, 0.45f, 0.5f), new Rgba(60, 64, 84));
        Solid(bench, "LegR", Shape.Box, new Vector3(0.9f, 0.22f, 0), new Vector3(0.12f, 0.45f, 0.5f), new Rgba(60, 64, 84));

        var flag = new SceneObject("Flag", props);
        flag.Transform.LocalPosition = new Vector3(5.2f, 0, 1.2f);
        Solid(flag, "Pole", Shape.Cylinder, new Vector3(0, 2.5f, 0), new Vector3(0.12f, 5f, 0.12f), Rgba.White);
        Solid(flag, "Cloth", Shape.Box, new Vector3(0.75f, 4.4f, 0), new Vector3(1.4f, 0.85f, 0.05f), new Rgba(235, 64, 96));
        Solid(flag, "Knob", Shape.Sphere, new Vector3(0, 5.05f, 0), new Vector3(0.22f, 0.22f, 0.22f), Gold);

        // Fountain, water and ring share the centre of the path's square, (0, 1.2), and must move
        // with it. The water's top at 0.65 is just above the basin's at 0.6, which keeps it
        // visible.
        Solid(props, "Fountain", Shape.Cylinder, new Vector3(0, 0.3f, 1.2f), new Vector3(2.6f, 0.6f, 2.6f), Cream);
        Solid(props, "Water", Shape.Cylinder, new Vector3(0, 0.62f, 1.2f), new Vector3(2.2f, 0.06f, 2.2f), new Rgba(90, 190, 255));
        Solid(props, "Ring", Shape.Torus, new Vector3(0, 0.64f, 1.2f), new Vector3(2.7f, 0.25f, 2.7f), new Rgba(250, 226, 180));

        // Build-spot markers waiting for money.
        foreach (var (x, z) in new[] { (-10f, -6f), (10f, -6.5f) })
        {
            Solid(props, "Spot", Shape.Box, new Vector3(x, 0.006f, z), new Vector3(3f, 0.012f, 3f), new Rgba(255, 255, 255, 150), shadow: false);
            // Turned on its edge like the clock. With a radius of 0.4 and its centre at 0.6, the
            // coin floats 0.2 above the ground.
            Solid(props, "SpotCoin", Shape.Cylinder, new Vector3(x, 0.6f, z), new Vector3(0.8f, 0.12f, 0.8f), Gold).Transform.LocalEulerAngles = new Vector3(90, 30, 0);
        }
    }

    private static void BuildStudents(SceneObject world)
    {
        var people = new SceneObject("Students", world);
        (float X, float Z, Rgba Shirt)[] students =
        {
            (-1.2f, -6.5f, new Rgba(255, 120, 60)), (1.1f, -8.8f, new Rgba(160, 90, 230)),
            (-2.4f, 2.6f, new Rgba(40, 170, 230)), (2.6f, -1.6f, new Rgba(250, 90, 140)),
        };
        for (int i = 0; i < students.Length; i++)
        {
            var (x, z, shirt) = students[i];
            var s = new SceneObject($"Student{i}", people);
            s.Transform.LocalPosition = new Vector3(x, 0, z);
            // Gives yaws of 0, 70, 140 and 210 degrees, so the students face different ways
            // without random numbers.
            s.Transform.LocalEulerAngles = new Vector3(0, i * 70f, 0);
            Solid(s, "Body", Shape.Capsule, new Vector3(0, 0.75f, 0), new Vector3(0.7f, 1.3f, 0.55f), shirt);
            Solid(s, "Head", Shape.Sphere, new Vector3(0, 1.7f, 0), new Vector3(0.6f, 0.6f, 0.6f), new Rgba(255, 212, 170));
            Solid(s, "Bag", Shape.Box, new Vector3(0, 0.95f, 0.32f), new Vector3(0.45f, 0.5f, 0.22f), new Rgba(255, 204, 64));
        }
    }

    private static void BuildBanner(SceneObject root)
    {
        var canvasObj = new SceneObject("BannerCanvas", root);
        var canvas = canvasObj.AddComponent<UICanvas>();
        canvas.Layer = 1;

        var panelObj = new SceneObject("Banner", canvasObj);
        var panel = panelObj.AddComponent<UIImage>();
        panel.Color = new Rgba(24, 32, 64, 200);
        panel.CornerRadius = 22f;
        panel.Border = new Rgba(255, 255, 255, 90);
        panel.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0, 24), new Vector2(620, 104));

        var title = new SceneObject("Title", panelObj).AddComponent<UIText>();
        title.Text = "Lumenhall — the campus is being built";
        title.FontSize = 34f;
        title.Bold = true;
        title.Color = Rgba.White;
        title.Outline = new Rgba(16, 20, 40, 220);
        title.Rect.Stretch(16, 10, 16, 46);

        var barBack = new SceneObject("ProgressBack", panelObj).AddComponent<UIImage>();
        barBack.Color = new Rgba(255, 255, 255, 60);
        barBack.CornerRadius = 8f;
        barBack.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0, -18), new Vector2(420, 18));
        // Pivot and anchor are the same point, so the inset of 18 is measured between matching
        // edges. Inset and height take 36 units of the panel, within the 46 that the title's last
        // margin keeps clear.
        barBack.Rect.Pivot = new Vector2(0.5f, 1f);

        var bar = new SceneObject("Progress", barBack.Owner).AddComponent<UIImage>();
        bar.Color = Gold;
        bar.CornerRadius = 8f;
        // A fixed fill, about 260 of the track's 420 units. It is not tied to loading, and nothing
        // in this class changes it later.
        bar.FillAmount = 0.62f;
        bar.Rect.Stretch();

        // A child of the canvas rather than of the panel, so it is placed against the canvas, at
        // the vertical edge opposite the banner.
        var hint = new SceneObject("Hint", canvasObj).AddComponent<UIText>();
        hint.Text = "Students are on their way…";
        hint.FontSize = 22f;
        hint.Color = new Rgba(255, 255, 255, 235);
        hint.Outline = new Rgba(20, 40, 30, 200);
        hint.Alignment = TextAlignment.LowerCenter;
        hint.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0, -22), new Vector2(600, 40));
    }
}
