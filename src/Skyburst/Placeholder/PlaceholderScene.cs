/*
 * Fills a world with a small test scene, entirely from generated meshes and one generated texture,
 * so it needs no content files. Build creates the surroundings and lights first, because the
 * DayNightToggle it then adds is given references to them. Primitive makes each pickable object
 * and registers it with that toggle, which must therefore exist before the first call. The camera
 * comes last and is steered by its own OrbitCamera.
 */
using System.Numerics;
using Skyburst.Engine.Math;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;

namespace Skyburst.Placeholder;

/// <summary>A scene built in code until the game's scene files land: ground, sky, sun and spot light, a few lit primitives, an orbiting camera.</summary>
public static class PlaceholderScene
{
    public const string Name = "Placeholder";

    public static void Build(World world)
    {
        var env = world.CreateObject("Environment");
        var sky = env.AddComponent<SkySettings>();

        var ground = world.CreateObject("Ground");
        ground.Tag = "Polygon";
        var gr = ground.AddComponent<MeshRenderer>();
        gr.Mesh = MeshFactory.Plane(200f, 200f, 40);
        gr.SharedMaterials.Add(new Material { Name = "Grass", MainColor = new Color(0.30f, 0.45f, 0.22f), MainTexture = Checker(), TextureScale = new Vector2(40, 40) });

        var sunObj = world.CreateObject("Sun");
        sunObj.Transform.Rotation = Rotation.FromEuler(new Vector3(50, 30, 0));
        // The intensity is not set here: the toggle's Apply writes it at start, 1 by day or 0.08
        // at night.
        var sun = sunObj.AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Color = new Color(1f, 0.96f, 0.88f);

        var spotObj = world.CreateObject("Spot");
        spotObj.Transform.Position = new Vector3(-6, 9, -6);
        spotObj.Transform.LookAt(new Vector3(0, 0, 0));
        var spot = spotObj.AddComponent<Light>();
        spot.Type = LightType.Spot;
        spot.Color = new Color(1f, 0.9f, 0.7f);
        spot.Intensity = 2.5f;
        spot.Range = 30f;
        spot.SpotAngle = 45f;

        var flashObj = world.CreateObject("Flash");
        var flash = flashObj.AddComponent<Light>();
        flash.Type = LightType.Point;
        flash.Color = new Color(1f, 0.6f, 0.3f);
        flash.Range = 18f;
        // Starts inactive; DayNightToggle switches this object on and off as it times the flashes.
        flashObj.SetActive(false);

        // Sits on the environment object rather than on the flash, whose object it deactivates, so
        // its own updates do not depend on the flash being active.
        var toggle = env.AddComponent<DayNightToggle>();
        toggle.Sky = sky;
        toggle.Sun = sun;
        toggle.Flash = flash;
        // The last argument is only the pick radius, not a size of the mesh. The height of 0.75 is
        // half the box's edge of 1.5, so it rests on the ground.
        Primitive(world, toggle, "Box", MeshFactory.Box(1.5f), new Vector3(-3, 0.75f, 0), new Color(0.8f, 0.25f, 0.2f), 1.2f);
        Primitive(world, toggle, "Cylinder", MeshFactory.Cylinder(0.5f, 2f), new Vector3(0, 1f, 3), new Color(0.2f, 0.4f, 0.85f), 1.1f);
        Primitive(world, toggle, "Cone", MeshFactory.Cone(0.7f, 1.8f), new Vector3(3, 0, 0), new Color(0.95f, 0.75f, 0.2f), 1f);
        Primitive(world, toggle, "Sphere", MeshFactory.Sphere(0.8f), new Vector3(0, 0.8f, -3), new Color(0.85f, 0.85f, 0.9f), 0.8f);
        // The body is 1.6 high and raised by half of that, so it spans 0 to 1.6, and the nose cone
        // is moved up to 1.6 to sit on top of it.
        var rocket = MeshFactory.Compose("Rocket",
            (MeshFactory.Cylinder(0.25f, 1.6f), Matrix4x4.CreateTranslation(0, 0.8f, 0)),
            (MeshFactory.Cone(0.3f, 0.6f), Matrix4x4.CreateTranslation(0, 1.6f, 0)));
        var r = Primitive(world, toggle, "Rocket", rocket, new Vector3(1.5f, 0, -1), new Color(0.9f, 0.9f, 0.9f), 1f);
        // Primitive has already added the body colour, so this is the second material, in the same
        // order as the cylinder and cone passed to Compose.
        r.SharedMaterials.Add(new Material { Name = "Tip", MainColor = new Color(0.9f, 0.1f, 0.1f), Emission = new Color(0.6f, 0.05f, 0.02f) });

        var camObj = world.CreateObject("Main Camera");
        camObj.Tag = Camera.MainCameraTag;
        camObj.AddComponent<Camera>();
        camObj.AddComponent<OrbitCamera>();
        world.Log.Info($"Placeholder scene ready: {toggle.Pickable.Count} primitives");
    }

    private static MeshRenderer Primitive(World world, DayNightToggle toggle, string name, Mesh mesh, Vector3 at, Color color, float radius)
    {
        var o = world.CreateObject(name);
        o.Tag = "Pyro";
        o.Transform.Position = at;
        var mr = o.AddComponent<MeshRenderer>();
        mr.Mesh = mesh;
        mr.SharedMaterials.Add(new Material { Name = name, MainColor = color });
        toggle.Pickable.Add((o, radius));
        return mr;
    }

    /// <summary>A soft two-tone checker so the ground shows distance and texture scale.</summary>
    private static Texture Checker()
    {
        const int n = 16;
        var px = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Integer division splits the 16 pixels into two halves each way, giving four 8 by
                // 8 squares: pixel (9, 3) gives 1 + 0, which is odd, so it gets the darker 215.
                byte v = ((x / 8) + (y / 8)) % 2 == 0 ? (byte)255 : (byte)215;
                // Four bytes per pixel, row by row: pixel (2, 1) starts at (16 + 2) * 4 = 72.
                int i = (y * n + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = v;
                px[i + 3] = 255;
            }
        return new Texture("Checker", n, n, px);
    }
}
