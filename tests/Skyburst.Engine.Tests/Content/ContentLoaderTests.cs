/*
 * Loads scenes and templates from the fixture folders and checks the objects that result, the
 * problems reported and the references between objects. Tests on the good folder look at values,
 * defaults, overrides and whether a reference points into a copy or at the shared template. Tests
 * on the broken folder check that each fault yields one line and that the rest of the file still
 * loads. Each test makes its own fixture, with its own world, loader and problem list, and must
 * build a scene or load a template before reading results.
 */
using System.Numerics;
using Skyburst.Engine.Content;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;

namespace Skyburst.Engine.Tests.Content;

public class ContentLoaderTests
{
    private static ContentFixture LoadGood()
    {
        var fx = new ContentFixture("good");
        fx.Loader.BuildScene("scenes/Main");
        return fx;
    }

    /// <summary>
    /// Building does not throw on bad content; faults gather in the loader's Problems while the
    /// sound parts of the scene are still made.
    /// </summary>
    private static ContentFixture LoadBad()
    {
        var fx = new ContentFixture("broken");
        fx.Loader.BuildScene("scenes/Bad");
        return fx;
    }

    [Fact]
    public void EveryKindOfValueIsRead()
    {
        var fx = LoadGood();
        // Checked first, because a refused field would keep its default and make the comparisons
        // below misleading.
        Assert.Empty(fx.Loader.Problems);
        var s = fx.Find("Values").GetComponent<FxSettings>()!;
        Assert.Equal(12, s.Count);
        Assert.Equal(2.5f, s.Speed);
        Assert.Equal(1e10, s.Big);
        Assert.True(s.Flag);
        Assert.Equal("hello", s.Text);
        Assert.Equal(FxKind.Willow, s.Kind);
        Assert.Equal(FxKind.Willow, s.Kind2);
        // The code's default is 1, as the defaults test shows, so null here proves that an
        // explicit null in the file is applied and not skipped.
        Assert.Null(s.Optional);
        Assert.Equal(new Vector2(1, 2), s.V2);
        Assert.Equal(new Vector3(1, 2, 3), s.V3);
        Assert.Equal(new Vector4(1, 2, 3, 4), s.V4);
        Assert.Equal(new Quaternion(0, 0.7071068f, 0, 0.7071068f), s.Q);
        Assert.Equal(new Color(1, 0.5f, 0), s.Col);
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), s.Col2);
        Assert.Equal(new[] { 1, 2, 3 }, s.Numbers);
        Assert.Equal(new[] { "a", "b" }, s.Words);
        Assert.Equal(new Color(0, 1, 0), s.Emitter.Tint);
        Assert.Equal(new[] { 4, 5 }, s.Emitter.Steps);
        Assert.Equal("deep", s.Emitter.Inner.Label);
        Assert.Equal(new Color(0, 0, 1), s.Grad!.Evaluate(1));
        // Halfway between red at the start and blue at the end, so this also shows that keys are
        // blended.
        Assert.Equal(new Color(0.5f, 0, 0.5f), s.Grad.Evaluate(0.5f));
        Assert.Equal(5f, s.Curve!.Evaluate(0.5f));
        Assert.Equal(9f, s.MinDistance);

        var rig = fx.Find("Rig");
        var camera = fx.Find("Rig/Camera");
        // References in the file are paths, and they must end up as the live objects of this
        // scene. Same is used because an equal-looking copy would be wrong.
        Assert.Same(camera, s.Target);
        Assert.Same(rig.Transform, s.TargetTransform);
        Assert.Same(camera.GetComponent<FxReceiver>(), s.Receiver);
        Assert.Equal(new[] { rig.Transform, camera.Transform }, s.Points);

        var peony = fx.Loader.LoadTemplate("templates/rockets/peony")!;
        Assert.True(peony.IsAsset);
        // The loader hands out one cached instance per template, so a field naming the template
        // and a direct load give the same object.
        Assert.Same(peony, s.Template);
        Assert.Same(peony.GetComponent<FxRocket>(), s.RocketTemplate);
        Assert.Equal("sounds/bang_1", s.Clip!.Path);
        Assert.Equal((4, 2), (s.Picture!.Width, s.Picture.Height));
        // The sprite and the material below share the one loaded texture with the Picture field
        // instead of loading their own.
        Assert.Same(s.Picture, s.Icon!.Texture);
        Assert.Equal(new Color(1, 128 / 255f, 0), s.Mat!.MainColor);
        Assert.Same(s.Picture, s.Mat.MainTexture);
        Assert.Equal(new Vector2(2, 2), s.Mat.TextureScale);
    }

    [Fact]
    public void FieldsTheFileLeavesOutKeepTheValuesTheCodeGivesThem()
    {
        var fx = LoadGood();
        var d = fx.Find("Defaults").GetComponent<FxSettings>()!;
        Assert.Equal(4f, d.Speed);
        Assert.Equal(3, d.Count);
        Assert.Equal("default", d.Text);
        Assert.Equal(1f, d.Optional);
        Assert.Equal(2f, d.MinDistance);
        Assert.Equal(50f, d.Emitter.Rate);

        // A nested object given in part keeps the fields it does not name, at every depth.
        var v = fx.Find("Values").GetComponent<FxSettings>()!;
        Assert.Equal(50f, v.Emitter.Rate);
        Assert.Equal(7, v.Emitter.Inner.Depth);
        // Each component owns its nested object; if they shared one, setting a field for Values
        // would change Defaults as well.
        Assert.NotSame(d.Emitter, v.Emitter);
    }

    [Fact]
    public void ObjectsTakePoseTagLayerAndActiveAndComponentsStartWithTheirFileValues()
    {
        var fx = LoadGood();
        var rig = fx.Find("Rig");
        Assert.Equal("Respawn", rig.Tag);
        Assert.Equal(3, rig.Layer);
        Assert.Equal(new Vector3(1, 2, 3), rig.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), rig.Transform.LocalScale);
        Assert.Equal(10f, rig.Transform.LocalEulerAngles.X, 3);
        Assert.Equal(20f, rig.Transform.LocalEulerAngles.Y, 3);
        Assert.Equal(new[] { "Rig", "Receiver", "Values", "Defaults", "Hidden", "Rocket1", "battery" }, fx.World.Roots.Select(r => r.Name));

        // Creation runs once every field is set and every root is in place, and not at all for an object left inactive.
        var values = fx.Find("Values").GetComponent<FxSettings>()!;
        // 9 is the file's MinDistance, where the code's default is 2, so the value was in place
        // before creation ran.
        Assert.Equal(9f, values.SeenInCreate);
        // Seven is the number of roots listed above, including those that come after Values.
        Assert.Equal(7, values.RootsSeenInCreate);
        var hidden = fx.World.Roots.Single(r => r.Name == "Hidden");
        Assert.False(hidden.ActiveSelf);
        // Still -1, the value left when creation has not run.
        Assert.Equal(-1f, hidden.GetComponent<FxSettings>()!.SeenInCreate);
    }

    [Fact]
    public void ATemplateCopyTakesItsOverridesAndItsReferencesPointInsideTheCopy()
    {
        var fx = LoadGood();
        var rocket = fx.Find("Rocket1");
        var template = fx.Loader.LoadTemplate("templates/rockets/peony")!;
        Assert.False(rocket.IsAsset);
        Assert.Equal("Pyro", rocket.Tag);
        Assert.Equal(new Vector3(0, 0, 5), rocket.Transform.LocalPosition);
        // The override is merged into the component that came with the template; it does not add a
        // second one.
        Assert.Single(rocket.GetComponents<FxRocket>());
        var r = rocket.GetComponent<FxRocket>()!;
        Assert.Equal(7f, r.Height);
        // The override went to the copy alone. Writing it to the cached template would alter later
        // copies too.
        Assert.Equal(2f, template.GetComponent<FxRocket>()!.Height);
        // The child named like the template's own is overridden, a new name adds a child.
        Assert.Equal(new[] { "FIT", "Stick", "Extra" }, rocket.Transform.Children.Select(c => c.Owner.Name));
        Assert.Equal("Lit", rocket.Transform.Find("FIT")!.Owner.Tag);
        // Fuse has to lead to this rocket's own FIT, not the template's, or the rocket would act
        // on an object shared with other copies.
        Assert.Same(rocket.Transform.Find("FIT"), r.Fuse);
        Assert.Equal("Fuse", template.Transform.Find("FIT")!.Owner.Tag);
    }

    [Fact]
    public void ATemplateCopyPlacedAsAChildKeepsItsReferencesInsideTheCopy()
    {
        var fx = new ContentFixture("good");
        fx.Loader.BuildScene("scenes/Nested");
        Assert.Empty(fx.Loader.Problems);
        var inner = fx.Find("Holder/Inner");
        // The same rule holds when the copy is not a root: the reference must stay within Inner.
        Assert.Same(inner.Transform.Find("FIT"), inner.GetComponent<FxRocket>()!.Fuse);
    }

    [Fact]
    public void APictureNamedWithItsExtensionTakesItsNineSliceBorderFromTheFileBesideIt()
    {
        var fx = new ContentFixture("good");
        Assert.Equal(new Vector4(16, 12, 16, 20), fx.Loader.Assets.Load<Sprite>("textures/panel.png")!.Border);
        // A picture without border data gets a zero border, and that is not reported as a problem.
        Assert.Equal(Vector4.Zero, fx.Loader.Assets.Load<Sprite>("textures/sky.png")!.Border);
        Assert.Empty(fx.Loader.Problems);
    }

    [Fact]
    public void CopyingALoadedTemplatePointsItsReferencesAtTheCopy()
    {
        var fx = new ContentFixture("good");
        var template = fx.Loader.LoadTemplate("templates/rockets/peony")!;
        // Establishes that the template refers to its own child, which is what makes the check on
        // the copy meaningful.
        Assert.Same(template.Transform.Find("FIT"), template.GetComponent<FxRocket>()!.Fuse);

        var copy = fx.World.Copy(template);
        Assert.Same(copy.Transform.Find("FIT"), copy.GetComponent<FxRocket>()!.Fuse);
        // The typed load with a .json ending finds the same cached template as the plain path, so
        // both spellings must lead to one cache entry.
        Assert.Same(template.GetComponent<FxRocket>(), fx.Loader.LoadTemplate<FxRocket>("templates/rockets/peony.json"));
    }

    [Fact]
    public void NestedTemplatesLoadAndShareTheCachedShell()
    {
        var fx = LoadGood();
        var battery = fx.Loader.LoadTemplate("templates/battery")!;
        var shell = fx.Loader.LoadTemplate("templates/shell")!;
        // The battery uses the shell in two ways: its Shell field refers to the cached template
        // itself, while Tube/Loaded is a separate copy with its own overrides.
        Assert.Same(shell, battery.GetComponent<FxBattery>()!.Shell);
        var loaded = battery.Transform.Find("Tube/Loaded")!.Owner;
        Assert.NotSame(shell, loaded);
        Assert.Equal("Shell", loaded.Tag);
        Assert.Equal(30f, loaded.GetComponent<FxRocket>()!.Height);

        var inScene = fx.Find("battery");
        Assert.Equal(9, inScene.GetComponent<FxBattery>()!.Shots);
        // Copying redirects only references that point inside the copied tree. The shell lies
        // outside it, so the scene's battery still refers to the shared template.
        Assert.Same(shell, inScene.GetComponent<FxBattery>()!.Shell);
        // The asset mark must be gone from nested objects too, not just from the root of the copy.
        Assert.False(fx.Find("battery/Tube/Loaded").IsAsset);
    }

    [Fact]
    public void WiredEventCallsReachTheirTargetsWithTheirArguments()
    {
        var fx = LoadGood();
        var s = fx.Find("Values").GetComponent<FxSettings>()!;
        s.OnFire.Invoke(fx.Log);
        var receiver = fx.Find("Receiver").GetComponent<FxReceiver>()!;
        Assert.Equal(1, receiver.Calls);
        Assert.Equal(3f, receiver.LastValue);
        Assert.Equal("boom", fx.Find("Rig/Camera").GetComponent<FxReceiver>()!.LastText);
        // Nothing logged means no wired call failed on the way, which the receivers' state alone
        // would not show.
        Assert.Empty(fx.Capture.Messages);
    }

    [Fact]
    public void TheSceneManagerBuildsSceneFilesByName()
    {
        var fx = new ContentFixture("good");
        // Scene files have to be served before the manager can find them by name.
        fx.Loader.ServeScenes(fx.World.Scenes);
        Assert.False(fx.World.Scenes.Has("Missing"));
        // Seen from the scenes folder this path leads back to the real Main file, so it is refused
        // for its form and not because nothing is there.
        Assert.False(fx.World.Scenes.Has("../scenes/Main"));
        fx.World.Scenes.LoadSceneNow("Main");
        Assert.Equal("Main", fx.World.Scenes.ActiveSceneName);
        Assert.NotNull(fx.World.Find("Rig/Camera"));
    }

    [Fact]
    public void EachBadInputGivesOneLineNamingFileObjectAndField()
    {
        var fx = LoadBad();
        const string f = "scenes/Bad.json: Thing: FxSettings.";
        // The order counts, since lines are compared by index. Faults in components, templates and
        // poses come before field faults, even for objects later in the file, which fits a build
        // where all objects exist before fields are filled in and references looked up. MALFORMED
        // marks the one line compared by its beginning only, as its ending is the parser's own
        // wording.
        var expected = new[]
        {
            "scenes/Bad.json: Thing: components: unknown component type \"Nope\"",
            "scenes/Bad.json: Thing: components: FxFragile could not be created: needs a backend",
            "MALFORMED",
            "templates/cycle_b.json: B/cycle_a: template: template cycle: templates/cycle_a -> templates/cycle_b -> templates/cycle_a",
            "scenes/Bad.json: Escape: template: template path \"../escape\" refused (leaves the content folder)",
            "scenes/Bad.json: Pose: position: expected a list of 3 numbers, got [1, 2]",
            f + "Colour: unknown field",
            f + "_runtime: run-time state, not settable from a file",
            f + "Speed: expected a number, got \"fast\"",
            f + "Numbers: [1]: expected a number, got \"two\"",
            f + "Kind: expected one of Peony, Willow, got \"Chrysanthemum\"",
            f + "Target: reference \"Nowhere/At/All\" names no object in this file",
            f + "Clip: asset path \"../outside/bang\" refused (leaves the content folder)",
            f + "Template: template \"templates/missing\" not found",
            f + "OnFire: [1]: no public operation Explode taking no argument on \"Receiver\"",
            f + "Emitter: Bogus: unknown field of FxEmitter",
            f + "Volume: rejected: volume below zero (Parameter 'value')",
            "scenes/Bad.json: Sound: FxSettings.Clip: FxClip asset \"sounds/none\" could not be loaded",
        };
        var lines = fx.Loader.Problems;
        // Comparing counts first catches extra lines, which the loop would not see, and keeps the
        // indexing in range.
        Assert.Equal(expected.Length, lines.Count);
        for (int i = 0; i < expected.Length; i++)
        {
            if (expected[i] == "MALFORMED") Assert.StartsWith("templates/broken.json: malformed JSON at line 1, byte 15: ", lines[i]);
            else Assert.Equal(expected[i], lines[i]);
        }
        // Each problem is also logged once, in the same order and with the same text.
        Assert.Equal(lines, fx.Capture.Entries.Select(e => e.Message));
    }

    [Fact]
    public void TheRestOfABadFileLoadsAndNoFieldIsHalfSet()
    {
        var fx = LoadBad();
        var s = fx.Find("Thing").GetComponent<FxSettings>()!;
        Assert.Single(fx.Find("Thing").Components.OfType<FxSettings>());
        Assert.Equal(5, s.Count);
        Assert.Equal(1.5f, s.Speed);
        // The bad list fails at its second item, and its first item must not leak into the field:
        // a list is assigned whole or not at all.
        Assert.Equal(new[] { 9 }, s.Numbers);
        Assert.Equal(FxKind.Peony, s.Kind);
        // The second wired call is invalid, so the whole event stays empty and no partial set of
        // calls can fire.
        Assert.Empty(s.OnFire.Bindings);
        Assert.Equal(50f, s.Emitter.Rate);
        Assert.Equal(1, s.Runtime);
        // The setter threw for a negative volume; the loader turned that into a problem line and
        // the earlier value stayed.
        Assert.Equal(1f, s.Volume);

        var pose = fx.Find("Pose");
        Assert.Equal(Vector3.Zero, pose.Transform.LocalPosition);
        // Each part of a pose stands alone: the refused position stays at zero while the scale
        // from the same object is applied.
        Assert.Equal(new Vector3(3, 3, 3), pose.Transform.LocalScale);

        // A template that failed is left out; a cycle loads what it can.
        Assert.Null(fx.World.Find("Copy"));
        Assert.Null(fx.World.Find("Escape"));
        Assert.NotNull(fx.World.Find("Loop/B"));
        // The chain runs cycle_a, cycle_b, cycle_a and is cut at the repeat, so B exists but has
        // no child.
        Assert.Empty(fx.Find("Loop/B").Transform.Children);
    }

    [Fact]
    public void AMalformedSceneFileGivesOneLineAndBuildsNothing()
    {
        var fx = new ContentFixture("broken");
        Assert.Empty(fx.Loader.BuildScene("scenes/Malformed"));
        var line = Assert.Single(fx.Loader.Problems);
        Assert.StartsWith("scenes/Malformed.json: malformed JSON at line 2, byte 1: ", line);
        Assert.Empty(fx.World.Roots);
    }

    /// <summary>
    /// Two holder classes allow two component types with the same short name, which is the name a
    /// content file uses.
    /// </summary>
    private static class First { public sealed class FxTwin : Component { } }
    private static class Second { public sealed class FxTwin : Component { } }

    [Fact]
    public void AComponentNameTwoClassesShareIsRefused()
    {
        var types = new ComponentTypeRegistry();
        types.Add(typeof(First.FxTwin));
        types.Add(typeof(Second.FxTwin));
        // Adding the second type is accepted; the clash shows only when the shared name is looked
        // up.
        Assert.False(types.TryResolve("FxTwin", out _, out var error));
        Assert.Contains("ambiguous", error);
        // Camera was never added here, so a new registry already knows the engine's own
        // components.
        Assert.True(types.TryResolve("Camera", out var camera, out _));
        Assert.Equal(typeof(Camera), camera);
    }
}
