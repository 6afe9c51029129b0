/*
 * Checks the components that change how objects look: recolouring of materials and particles,
 * distance culling, shadow switching, the glow sweep and texture scrolling. Most tests build
 * renderers in the scene loaded by the constructor, while those that need a camera or a hierarchy
 * load their own. A theme in many of them is ownership: materials and gradients are shared between
 * objects, so the tests check that originals stay unchanged or are put back. MaterialProvider
 * holds the recoloured copies, filed under the material they were made from.
 */
using Bedside.Core;
using Bedside.Engine.Particles;
using Bedside.Engine.Rendering;
using Bedside.Feedback;

namespace Bedside.Game.Tests.Feedback;

public sealed class VisualBehaviourTests : IDisposable
{
    private readonly ProcessState state = new();

    private readonly World world = new();
    private Scene scene = null!;

    public VisualBehaviourTests()
    {
        world.Scenes.LoadScene(new SceneDefinition("visual", s => scene = s));
    }

    public void Dispose()
    {
        world.Dispose();
        state.Dispose();
    }

    /// <summary>
    /// Puts the renderer into the scene held in the field and gives it the caller's material
    /// instances, so tests can compare them by reference later.
    /// </summary>
    private MeshRenderer Renderer(string name, params Material[] materials)
    {
        var renderer = GameObject.CreateIn(scene, name).AddComponent<MeshRenderer>();
        renderer.SharedMaterials = materials;
        return renderer;
    }

    [Fact]
    public void RenderersRecolouredAlikeShareOneMaterialAndRecolouringBackReusesIt()
    {
        var plastic = new Material("plastic", new Color(1f, 1f, 1f, 0.5f));
        var metal = new Material("metal", Color.Gray);
        var a = Renderer("a", plastic, metal);
        var b = Renderer("b", plastic);

        // The last argument says whether to keep the material's alpha. With false the colour's own
        // alpha is used, so the half-transparent plastic becomes fully opaque green.
        RendererColorSetter.SetColor(a, Color.Green, false);
        RendererColorSetter.SetColor(b, Color.Green, false);
        // Both renderers started from plastic and asked for the same green, so they must get one
        // common copy.
        Assert.Same(a.SharedMaterials[0], b.SharedMaterials[0]);
        Assert.NotSame(plastic, b.SharedMaterials[0]);
        Assert.Equal(Color.Green, b.SharedMaterials[0].Color);
        Assert.Equal(Color.Green, a.SharedMaterials[1].Color);
        // The source material keeps its colour and alpha; other renderers that use it would change
        // too if it were recoloured in place.
        Assert.Equal(Color.White.WithAlpha(0.5f), plastic.Color);

        var green = b.SharedMaterial;
        RendererColorSetter.SetColor(b, Color.Red, true);
        Assert.Equal(Color.Red.WithAlpha(1f), b.SharedMaterial!.Color); // the green copy's own alpha
        // The renderer holds the red copy now, yet the lookup must lead back to plastic and find
        // the green made earlier.
        RendererColorSetter.SetColor(b, Color.Green, false);
        Assert.Same(green, b.SharedMaterial);
        // Plastic has two copies, green and red. A third would mean that the second green was made
        // anew.
        Assert.Equal(2, MaterialProvider.Instance.allMaterialsDictionary[plastic].Count);
        // The outer keys are plastic and metal only. Recoloured copies must not become keys
        // themselves, or repeated recolouring would build chains of copies.
        Assert.Equal(2, MaterialProvider.Instance.allMaterialsDictionary.Count);
    }

    [Fact]
    public void TheListFormsRecolourEveryRendererAndKeepAlphaUnlessToldOtherwise()
    {
        var glass = new Material("glass", new Color(1f, 1f, 1f, 0.3f));
        var setter = GameObject.CreateIn(scene, "setter").AddComponent<RendererColorSetter>();
        setter.renderers = [Renderer("a", glass), Renderer("b", glass)];

        // Without the second argument the alpha of 0.3 is kept; passing false below replaces it
        // with the alpha of the colour.
        setter.SetColorAll(Color.Blue);
        Assert.All(setter.renderers, r => Assert.Equal(Color.Blue.WithAlpha(0.3f), r.SharedMaterial!.Color));
        setter.SetColorAll(Color.Red, false);
        Assert.All(setter.renderers, r => Assert.Equal(Color.Red, r.SharedMaterial!.Color));
    }

    [Fact]
    public void TheMaterialProviderIsMadeOnDemandAndSurvivesSceneLoads()
    {
        // The first access creates the provider's object, and loading another scene must not
        // destroy it, or its copies would be lost to later lookups.
        var provider = MaterialProvider.Instance;
        Assert.Equal("_MaterialProvider", provider.GameObject.Name);
        world.Scenes.LoadScene(new SceneDefinition("next", _ => { }));
        Assert.Same(provider, MaterialProvider.Instance);
    }

    [Fact]
    public void ColourAssetsPickMaterialListsAndAnUnknownColourClearsThem()
    {
        var red = new ScriptableColor { value = Color.Red };
        var sameRed = new ScriptableColor { value = Color.Red };
        var redMaterials = new Material[] { new Material("red", Color.Red), new Material("trim", Color.White) };
        var database = new ColorToMaterialDatabase();
        database.colorMaterialPairs.Add(new ColorToMaterialDatabase.ColorMaterialPair { color = red, materials = redMaterials });
        var setter = GameObject.CreateIn(scene, "setter").AddComponent<RendererMaterialSetter>();
        setter.colorToMaterialDatabase = database;
        setter.renderers = [Renderer("a", new Material("base", Color.Gray))];

        setter.SetColorAll(red);
        // The whole list is replaced, so a renderer that had one material now has two.
        Assert.Equal(redMaterials, setter.renderers[0].SharedMaterials);
        setter.SetColorAll(sameRed); // the same colour in another asset is not a match
        Assert.Empty(setter.renderers[0].SharedMaterials);
    }

    [Fact]
    public void AParticleGradientKeepsItsGreyKeysAndOtherModesFollowTheirRules()
    {
        var ps = GameObject.CreateIn(scene, "fx").AddComponent<ParticleSystem>();
        // White is the key without a hue, placed off-centre at 0.4 so that a lost or shifted key
        // would be noticed.
        var gradient = new Gradient(
            [new GradientColorKey(Color.Red, 0f), new GradientColorKey(Color.White, 0.4f), new GradientColorKey(Color.Blue, 1f)],
            [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f)]);
        ps.ColorOverLifetime.Color = new MinMaxGradient(gradient);

        ParticleSystemColorSetter.SetColor(ps, ParticleSystemColorSetter.ColorModeEnum.lifetime, Color.Green);
        var keys = ps.ColorOverLifetime.Color.Gradient!.ColorKeys;
        // Red and blue turn green while white stays, so a highlight in the middle of a gradient
        // survives recolouring; the times are unchanged.
        Assert.Equal([Color.Green, Color.White, Color.Green], keys.Select(k => k.Color));
        Assert.Equal([0f, 0.4f, 1f], keys.Select(k => k.Time));
        // The gradient passed in keeps its red key, so the setter has to work on a gradient of its
        // own. The two alpha keys are carried over to it.
        Assert.Equal(Color.Red, gradient.ColorKeys[0].Color);
        Assert.Equal(2, ps.ColorOverLifetime.Color.Gradient.AlphaKeys.Length);

        // In random mode the same gradient is dropped and replaced by a single plain colour.
        ps.ColorOverLifetime.Color = new MinMaxGradient(gradient) { Mode = MinMaxGradientMode.RandomColor };
        ParticleSystemColorSetter.SetColor(ps, ParticleSystemColorSetter.ColorModeEnum.lifetime, Color.Cyan);
        Assert.Equal(MinMaxGradientMode.Color, ps.ColorOverLifetime.Color.Mode);
        Assert.Equal(Color.Cyan, ps.ColorOverLifetime.Color.Color);

        var twoColors = new MinMaxGradient(Color.Red, Color.Blue);
        ps.ColorOverLifetime.Color = twoColors;
        ParticleSystemColorSetter.SetColor(ps, ParticleSystemColorSetter.ColorModeEnum.lifetime, Color.Green);
        // The test looks at the object it handed over, not at the module: recolouring must leave
        // its two colours alone, since others may hold it.
        Assert.Equal((Color.Red, Color.Blue), (twoColors.ColorMin, twoColors.ColorMax));

        ParticleSystemColorSetter.SetColor(ps, ParticleSystemColorSetter.ColorModeEnum.start, Color.Yellow);
        // Start mode sets one constant colour, so any point in time gives yellow, here 0.7.
        Assert.Equal(Color.Yellow, ps.Main.StartColor.Evaluate(0.7f));
    }

    [Fact]
    public void TheMaterialModeRecoloursTheRendererOnTheParticleObjectKeepingAlpha()
    {
        var go = GameObject.CreateIn(scene, "fx");
        var ps = go.AddComponent<ParticleSystem>();
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterials = [new Material("spark", new Color(1f, 1f, 1f, 0.25f))];
        var setter = go.AddComponent<ParticleSystemColorSetter>();
        // Material mode has to find the renderer through the particle system's object, because the
        // entry names no renderer.
        setter.colorDatas.Add(new ParticleSystemColorSetter.ColorData { particleSystem = ps, colorMode = ParticleSystemColorSetter.ColorModeEnum.material });
        setter.SetColorAll(Color.Red);
        Assert.Equal(Color.Red.WithAlpha(0.25f), renderer.SharedMaterial!.Color);
    }

    /// <summary>
    /// The camera stands at the origin and the target straight ahead of it, so the z value is the
    /// distance. The threshold itself still counts as near: 10 is shown and 10.01 is hidden.
    /// </summary>
    [Theory]
    [InlineData(10f, true)]
    [InlineData(10.01f, false)]
    public void TheCullerShowsItsTargetUpToTheThresholdDistance(float distance, bool shown)
    {
        GameObject target = null!;
        world.Scenes.LoadScene(new SceneDefinition("cull", s =>
        {
            var camera = GameObject.CreateIn(s, "Camera");
            camera.AddComponent<Camera>();
            target = GameObject.CreateIn(s, "Target");
            target.Transform.Position = new Vector3(0f, 0f, distance);
            // The culler has an object of its own, so it is not switched off together with its
            // target.
            var culler = GameObject.CreateIn(s, "Culler").AddComponent<ObjectCuller>();
            culler.targetObject = target;
            culler.threshold = 10f;
        }));
        world.Run(2, 1f / 60f);
        Assert.Equal(shown, target.ActiveSelf);
    }

    /// <summary>
    /// The string lists the objects that lose their shadows, in the order the test creates them.
    /// The tree is root (mesh) with child (sprite) and hidden (mesh, inactive) below it, and
    /// grandchild (mesh) below child. First children include the root and the inactive object,
    /// while all children go deeper but leave the inactive one out. The renderer flag covers both
    /// kinds, so adding the sprite flag changes nothing.
    /// </summary>
    public static TheoryData<RealtimeShadowDisabler.HierarchyFilterEnum, RealtimeShadowDisabler.TypeFilterEnum, string> ShadowCases => new()
    {
        { RealtimeShadowDisabler.HierarchyFilterEnum.self, RealtimeShadowDisabler.TypeFilterEnum.renderer, "root" },
        { RealtimeShadowDisabler.HierarchyFilterEnum.firstChildren, RealtimeShadowDisabler.TypeFilterEnum.renderer, "root child hidden" },
        { RealtimeShadowDisabler.HierarchyFilterEnum.allChildren, RealtimeShadowDisabler.TypeFilterEnum.renderer, "root child grandchild" },
        { RealtimeShadowDisabler.HierarchyFilterEnum.allChildren, RealtimeShadowDisabler.TypeFilterEnum.spriteRenderer, "child" },
        { RealtimeShadowDisabler.HierarchyFilterEnum.allChildren, RealtimeShadowDisabler.TypeFilterEnum.meshRenderer, "root grandchild" },
        { RealtimeShadowDisabler.HierarchyFilterEnum.allChildren, RealtimeShadowDisabler.TypeFilterEnum.renderer | RealtimeShadowDisabler.TypeFilterEnum.spriteRenderer, "root child grandchild" },
    };

    [Theory]
    [MemberData(nameof(ShadowCases))]
    public void TheShadowDisablerPicksRenderersByHierarchyAndKind(RealtimeShadowDisabler.HierarchyFilterEnum hierarchy, RealtimeShadowDisabler.TypeFilterEnum types, string expected)
    {
        var all = new List<Renderer>();
        world.Scenes.LoadScene(new SceneDefinition("shadows", s =>
        {
            var root = GameObject.CreateIn(s, "root");
            all.Add(root.AddComponent<MeshRenderer>());
            var child = GameObject.CreateIn(s, "child");
            child.Transform.SetParent(root.Transform);
            all.Add(child.AddComponent<SpriteRenderer>());
            var grandchild = GameObject.CreateIn(s, "grandchild");
            grandchild.Transform.SetParent(child.Transform);
            all.Add(grandchild.AddComponent<MeshRenderer>());
            var hidden = GameObject.CreateIn(s, "hidden");
            hidden.Transform.SetParent(root.Transform);
            hidden.SetActive(false);
            all.Add(hidden.AddComponent<MeshRenderer>());
            var disabler = root.AddComponent<RealtimeShadowDisabler>();
            // The filters are set inside the scene callback, and the result is read straight after
            // loading without a step, so the component does its work while the scene loads.
            disabler.hierarchyFilter = hierarchy;
            disabler.typeFilter = types;
        }));
        Assert.Equal(expected, string.Join(' ', all.Where(r => !r.CastShadows).Select(r => r.GameObject.Name)));
    }

    [Fact]
    public void AGlowRunsAcrossTheLineLightingEachPartInTurnAndLeavesWithTheComponent()
    {
        // Registered before the scene loads so that the glow can find it by name. Its colour of 2
        // lies above white, which lets a lit part rise past the 1.5 used as the mark below.
        MaterialLibrary.Register(GlowLine.MaterialName, new Material(GlowLine.MaterialName, new Color(2f, 2f, 2f)));
        var paint = new Material("paint", Color.Gray);
        GlowLine glow = null!;
        world.Scenes.LoadScene(new SceneDefinition("glow", s =>
        {
            var camera = GameObject.CreateIn(s, "Camera");
            camera.AddComponent<Camera>();
            camera.Transform.Position = new Vector3(0f, 0f, -10f);
            var line = GameObject.CreateIn(s, "Line");
            // Three dashes from the bottom right of the view to its top left, the first without a material.
            for (var i = 0; i < 3; i++)
            {
                var dash = GameObject.CreateIn(s, "Dash " + i);
                dash.Transform.SetParent(line.Transform);
                dash.Transform.Position = new Vector3(2f - 2f * i, -2f + 2f * i, 0f);
                var renderer = dash.AddComponent<MeshRenderer>();
                if (i > 0)
                    renderer.SharedMaterial = paint;
            }
            glow = line.AddComponent<GlowLine>();
            glow.IncludeChildren = true;
            glow.Duration = 1f;
        }));
        // The dash without a material takes part as well.
        Assert.Equal(3, glow.Renderers.Count);
        // Even before the first sweep the renderers hold materials other than paint, so tinting
        // one dash cannot light the others.
        Assert.All(glow.Renderers, r => Assert.NotSame(paint, r.SharedMaterial));
        Assert.Equal(Color.Gray, glow.Renderers[1].SharedMaterial!.Color);

        // The red channel of the tint stands for brightness; at rest the tint is white, so this
        // gives 1.
        float Brightness(int i) => glow.Renderers[i].SharedMaterial!.Tint.R;
        glow.Glow();
        var brightest = new List<int>();
        // Twelve steps of 0.1 s cover the one-second sweep and leave 0.2 s in which it must have
        // ended.
        for (var frame = 0; frame < 12; frame++)
        {
            world.Step(0.1f);
            var peak = Enumerable.Range(0, 3).MaxBy(Brightness);
            // A dash is noted only when it is clearly lit and differs from the last one noted, so
            // the list shows the order of the sweep whatever number of frames each dash stays
            // bright.
            if (Brightness(peak) > 1.5f && (brightest.Count == 0 || brightest[^1] != peak))
                brightest.Add(peak);
        }
        Assert.Equal([0, 1, 2], brightest);
        Assert.False(glow.IsSweeping);
        // The sweep must leave no tint behind, neither on the glow's materials nor on the paint
        // they stand in for.
        Assert.All(glow.Renderers, r => Assert.Equal(Color.White, r.SharedMaterial!.Tint));
        Assert.Equal(Color.White, paint.Tint);

        // Disabling gives back what was there before: an empty list for the dash that had no
        // material, and the paint instance itself for the next.
        glow.Enabled = false;
        Assert.Empty(glow.Renderers[0].SharedMaterials);
        Assert.Same(paint, glow.Renderers[1].SharedMaterial);
    }

    [Fact]
    public void AGlowSweepsByItselfWhenToldToRepeat()
    {
        GlowLine glow = null!;
        world.Scenes.LoadScene(new SceneDefinition("repeat", s =>
        {
            GameObject.CreateIn(s, "Camera").AddComponent<Camera>();
            var go = GameObject.CreateIn(s, "Dash");
            go.Transform.Position = new Vector3(0f, 0f, 5f);
            go.AddComponent<MeshRenderer>();
            glow = go.AddComponent<GlowLine>();
            glow.Duration = 0.5f;
            glow.repeatEvery = 2f;
        }));
        // Ten steps make 1 s, half of the repeat time. Eleven more reach 2.1 s, which is after the
        // sweep starts at 2 s and before it ends at 2.5 s.
        world.Run(10, 0.1f);
        Assert.False(glow.IsSweeping);
        world.Run(11, 0.1f);
        Assert.True(glow.IsSweeping);
    }

    [Fact]
    public void AGlowWithoutRenderersWarnsInsteadOfFailing()
    {
        // Captured before the component is added, so a warning from its start and one from Glow
        // would both count; exactly one is allowed.
        using var log = Log.Capture();
        var glow = GameObject.CreateIn(scene, "Bare").AddComponent<GlowLine>();
        glow.Glow();
        Assert.Single(log.Warnings);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void TheTextureMoverScrollsTheSharedMaterialAndPutsItBackWhenDestroyed()
    {
        var belt = new Material("belt", Color.Gray);
        var mover = GameObject.CreateIn(scene, "Belt").AddComponent<TextureMover>();
        // The renderer sits on a different object from the mover, so it outlives the mover's
        // destruction.
        mover.renderer = Renderer("belt", belt);
        mover.moveAmount = new Vector2(0.5f, 0f);
        // Four steps of 0.25 s make one second, so a speed of 0.5 gives an offset of 0.5, compared
        // to four decimals because it is summed from steps.
        world.Run(4, 0.25f);
        Assert.Equal(0.5f, belt.MainTextureOffset.X, 4);
        // The mover scrolls the shared material itself, so a leftover offset would stay on
        // whatever else uses it. The following step lets the destruction and the reset take place.
        EngineObject.Destroy(mover.GameObject);
        world.Step(0.25f);
        Assert.Equal(Vector2.Zero, belt.MainTextureOffset);
    }
}
