using Bedside.Core;
using Bedside.Engine.Particles;
using Bedside.Engine.Physics;
using Bedside.Feedback;

namespace Bedside.Game.Tests.Feedback;

/// <summary>A renderer that only holds what the behaviours set: its materials, shadow flag and a unit box around its object.</summary>
public class FakeMeshRenderer : Behaviour, IMeshRenderer
{
    private IMaterial[] materials = [];

    public IMaterial[] SharedMaterials
    {
        get => (IMaterial[])materials.Clone();
        set => materials = (IMaterial[])value.Clone();
    }

    public IMaterial? SharedMaterial => materials.Length > 0 ? materials[0] : null;

    public bool CastShadows { get; set; } = true;

    public Aabb Bounds => new(Transform.Position, new Vector3(0.5f));
}

public sealed class FakeSkinnedRenderer : FakeMeshRenderer, ISkinnedMeshRenderer
{
}

public sealed class VisualBehaviourTests : IDisposable
{
    private readonly World world = new();
    private Scene scene = null!;

    public VisualBehaviourTests()
    {
        Prefs.Store = new MemoryPreferenceStore();
        world.Scenes.LoadScene(new SceneDefinition("visual", s => scene = s));
    }

    public void Dispose()
    {
        MaterialLibrary.Unregister(GlowLine.MaterialName);
        world.Dispose();
    }

    private FakeMeshRenderer Renderer(string name, params IMaterial[] materials)
    {
        var renderer = GameObject.CreateIn(scene, name).AddComponent<FakeMeshRenderer>();
        renderer.SharedMaterials = materials;
        return renderer;
    }

    [Fact]
    public void RenderersRecolouredAlikeShareOneMaterialAndRecolouringBackReusesIt()
    {
        var plastic = new SurfaceMaterial("plastic", new Color(1f, 1f, 1f, 0.5f));
        var metal = new SurfaceMaterial("metal", Color.Gray);
        var a = Renderer("a", plastic, metal);
        var b = Renderer("b", plastic);

        RendererColorSetter.SetColor(a, Color.Green, false);
        RendererColorSetter.SetColor(b, Color.Green, false);
        Assert.Same(a.SharedMaterials[0], b.SharedMaterials[0]);
        Assert.NotSame(plastic, b.SharedMaterials[0]);
        Assert.Equal(Color.Green, b.SharedMaterials[0].Color);
        Assert.Equal(Color.Green, a.SharedMaterials[1].Color);
        Assert.Equal(Color.White.WithAlpha(0.5f), plastic.Color);

        var green = b.SharedMaterial;
        RendererColorSetter.SetColor(b, Color.Red, true);
        Assert.Equal(Color.Red.WithAlpha(1f), b.SharedMaterial!.Color); // the green copy's own alpha
        RendererColorSetter.SetColor(b, Color.Green, false);
        Assert.Same(green, b.SharedMaterial);
        Assert.Equal(2, MaterialProvider.Instance.allMaterialsDictionary[plastic].Count);
        Assert.Equal(2, MaterialProvider.Instance.allMaterialsDictionary.Count);
    }

    [Fact]
    public void TheListFormsRecolourEveryRendererAndKeepAlphaUnlessToldOtherwise()
    {
        var glass = new SurfaceMaterial("glass", new Color(1f, 1f, 1f, 0.3f));
        var setter = GameObject.CreateIn(scene, "setter").AddComponent<RendererColorSetter>();
        setter.renderers = [Renderer("a", glass), Renderer("b", glass)];

        setter.SetColorAll(Color.Blue);
        Assert.All(setter.renderers, r => Assert.Equal(Color.Blue.WithAlpha(0.3f), r.SharedMaterial!.Color));
        setter.SetColorAll(Color.Red, false);
        Assert.All(setter.renderers, r => Assert.Equal(Color.Red, r.SharedMaterial!.Color));
    }

    [Fact]
    public void TheMaterialProviderIsMadeOnDemandAndSurvivesSceneLoads()
    {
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
        var redMaterials = new IMaterial[] { new SurfaceMaterial("red", Color.Red), new SurfaceMaterial("trim", Color.White) };
        var database = new ColorToMaterialDatabase();
        database.colorMaterialPairs.Add(new ColorToMaterialDatabase.ColorMaterialPair { color = red, materials = redMaterials });
        var setter = GameObject.CreateIn(scene, "setter").AddComponent<RendererMaterialSetter>();
        setter.colorToMaterialDatabase = database;
        setter.renderers = [Renderer("a", new SurfaceMaterial("base", Color.Gray))];

        setter.SetColorAll(red);
        Assert.Equal(redMaterials, setter.renderers[0].SharedMaterials);
        setter.SetColorAll(sameRed); // the same colour in another asset is not a match
        Assert.Empty(setter.renderers[0].SharedMaterials);
    }

    [Fact]
    public void AParticleGradientKeepsItsGreyKeysAndOtherModesFollowTheirRules()
    {
        var ps = GameObject.CreateIn(scene, "fx").AddComponent<ParticleSystem>();
        var gradient = new Gradient(
            [new GradientColorKey(Color.Red, 0f), new GradientColorKey(Color.White, 0.4f), new GradientColorKey(Color.Blue, 1f)],
            [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f)]);
        ps.ColorOverLifetime.Color = new MinMaxGradient(gradient);

        ParticleSystemColorSetter.SetColor(ps, ParticleSystemColorSetter.ColorModeEnum.lifetime, Color.Green);
        var keys = ps.ColorOverLifetime.Color.Gradient!.ColorKeys;
        Assert.Equal([Color.Green, Color.White, Color.Green], keys.Select(k => k.Color));
        Assert.Equal([0f, 0.4f, 1f], keys.Select(k => k.Time));
        Assert.Equal(Color.Red, gradient.ColorKeys[0].Color);
        Assert.Equal(2, ps.ColorOverLifetime.Color.Gradient.AlphaKeys.Length);

        ps.ColorOverLifetime.Color = new MinMaxGradient(gradient) { Mode = MinMaxGradientMode.RandomColor };
        ParticleSystemColorSetter.SetColor(ps, ParticleSystemColorSetter.ColorModeEnum.lifetime, Color.Cyan);
        Assert.Equal(MinMaxGradientMode.Color, ps.ColorOverLifetime.Color.Mode);
        Assert.Equal(Color.Cyan, ps.ColorOverLifetime.Color.Color);

        var twoColors = new MinMaxGradient(Color.Red, Color.Blue);
        ps.ColorOverLifetime.Color = twoColors;
        ParticleSystemColorSetter.SetColor(ps, ParticleSystemColorSetter.ColorModeEnum.lifetime, Color.Green);
        Assert.Equal((Color.Red, Color.Blue), (twoColors.ColorMin, twoColors.ColorMax));

        ParticleSystemColorSetter.SetColor(ps, ParticleSystemColorSetter.ColorModeEnum.start, Color.Yellow);
        Assert.Equal(Color.Yellow, ps.Main.StartColor.Evaluate(0.7f));
    }

    [Fact]
    public void TheMaterialModeRecoloursTheRendererOnTheParticleObjectKeepingAlpha()
    {
        var go = GameObject.CreateIn(scene, "fx");
        var ps = go.AddComponent<ParticleSystem>();
        var renderer = go.AddComponent<FakeMeshRenderer>();
        renderer.SharedMaterials = [new SurfaceMaterial("spark", new Color(1f, 1f, 1f, 0.25f))];
        var setter = go.AddComponent<ParticleSystemColorSetter>();
        setter.colorDatas.Add(new ParticleSystemColorSetter.ColorData { particleSystem = ps, colorMode = ParticleSystemColorSetter.ColorModeEnum.material });
        setter.SetColorAll(Color.Red);
        Assert.Equal(Color.Red.WithAlpha(0.25f), renderer.SharedMaterial!.Color);
    }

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
            var culler = GameObject.CreateIn(s, "Culler").AddComponent<ObjectCuller>();
            culler.targetObject = target;
            culler.threshold = 10f;
        }));
        world.Run(2, 1f / 60f);
        Assert.Equal(shown, target.ActiveSelf);
    }

    public static TheoryData<RealtimeShadowDisabler.HierarchyFilterEnum, RealtimeShadowDisabler.TypeFilterEnum, string> ShadowCases => new()
    {
        { RealtimeShadowDisabler.HierarchyFilterEnum.self, RealtimeShadowDisabler.TypeFilterEnum.renderer, "root" },
        { RealtimeShadowDisabler.HierarchyFilterEnum.firstChildren, RealtimeShadowDisabler.TypeFilterEnum.renderer, "root child hidden" },
        { RealtimeShadowDisabler.HierarchyFilterEnum.allChildren, RealtimeShadowDisabler.TypeFilterEnum.renderer, "root child grandchild" },
        { RealtimeShadowDisabler.HierarchyFilterEnum.allChildren, RealtimeShadowDisabler.TypeFilterEnum.skinnedMeshRenderer, "child" },
        { RealtimeShadowDisabler.HierarchyFilterEnum.allChildren, RealtimeShadowDisabler.TypeFilterEnum.renderer | RealtimeShadowDisabler.TypeFilterEnum.skinnedMeshRenderer, "root child grandchild" },
    };

    [Theory]
    [MemberData(nameof(ShadowCases))]
    public void TheShadowDisablerPicksRenderersByHierarchyAndKind(RealtimeShadowDisabler.HierarchyFilterEnum hierarchy, RealtimeShadowDisabler.TypeFilterEnum types, string expected)
    {
        var all = new List<FakeMeshRenderer>();
        world.Scenes.LoadScene(new SceneDefinition("shadows", s =>
        {
            var root = GameObject.CreateIn(s, "root");
            all.Add(root.AddComponent<FakeMeshRenderer>());
            var child = GameObject.CreateIn(s, "child");
            child.Transform.SetParent(root.Transform);
            all.Add(child.AddComponent<FakeSkinnedRenderer>());
            var grandchild = GameObject.CreateIn(s, "grandchild");
            grandchild.Transform.SetParent(child.Transform);
            all.Add(grandchild.AddComponent<FakeMeshRenderer>());
            var hidden = GameObject.CreateIn(s, "hidden");
            hidden.Transform.SetParent(root.Transform);
            hidden.SetActive(false);
            all.Add(hidden.AddComponent<FakeMeshRenderer>());
            var disabler = root.AddComponent<RealtimeShadowDisabler>();
            disabler.hierarchyFilter = hierarchy;
            disabler.typeFilter = types;
        }));
        Assert.Equal(expected, string.Join(' ', all.Where(r => !r.CastShadows).Select(r => r.GameObject.Name)));
    }

    [Fact]
    public void AGlowSweepsAcrossTheObjectsScreenRectangleAndLeavesWithTheComponent()
    {
        MaterialLibrary.Register(GlowLine.MaterialName, new SurfaceMaterial(GlowLine.MaterialName, Color.White));
        var body = new SurfaceMaterial("body", Color.Gray);
        GlowLine glow = null!;
        world.Scenes.LoadScene(new SceneDefinition("glow", s =>
        {
            var camera = GameObject.CreateIn(s, "Camera");
            camera.AddComponent<Camera>();
            camera.Transform.Position = new Vector3(0f, 0f, -10f);
            var go = GameObject.CreateIn(s, "Box");
            go.AddComponent<FakeMeshRenderer>().SharedMaterials = [body];
            var child = GameObject.CreateIn(s, "Lid");
            child.Transform.SetParent(go.Transform);
            child.AddComponent<FakeMeshRenderer>().SharedMaterials = [body];
            glow = go.AddComponent<GlowLine>();
            glow.IncludeChildren = true;
            glow.Duration = 0.5f;
        }));
        var material = glow.GlowMaterial!;
        Assert.NotSame(MaterialLibrary.Load(GlowLine.MaterialName), material);
        Assert.Equal(2, glow.Renderers.Count);
        Assert.All(glow.Renderers, r => Assert.Equal([body, material], r.SharedMaterials));

        glow.Glow();
        world.Run(3, 0.1f);
        var rect = material.GetVector(GlowLine.ScreenBoundProperty);
        Assert.True(rect.X < 0.5f && rect.Y > 0.5f && rect.Z < 0.5f && rect.W > 0.5f, $"{rect}");
        world.Run(10, 0.1f);
        Assert.Equal(new Vector2(-1f, 1f), material.GetTextureOffset(GlowLine.GlowTextureProperty));
        Assert.Equal(Vector4.Zero, material.GetVector(GlowLine.ScreenBoundProperty));

        glow.Enabled = false;
        Assert.All(glow.Renderers, r => Assert.Equal([body], r.SharedMaterials));
    }

    [Fact]
    public void AGlowWithoutRenderersOrMaterialWarnsInsteadOfFailing()
    {
        using var log = Log.Capture();
        var glow = GameObject.CreateIn(scene, "Bare").AddComponent<GlowLine>();
        glow.Glow();
        Assert.Single(log.Errors);
        Assert.Single(log.Warnings);
    }

    [Fact]
    public void TheTextureMoverScrollsTheSharedMaterialAndPutsItBackWhenDestroyed()
    {
        var belt = new SurfaceMaterial("belt", Color.Gray);
        var mover = GameObject.CreateIn(scene, "Belt").AddComponent<TextureMover>();
        mover.renderer = Renderer("belt", belt);
        mover.moveAmount = new Vector2(0.5f, 0f);
        world.Run(4, 0.25f);
        Assert.Equal(0.5f, belt.MainTextureOffset.X, 4);
        EngineObject.Destroy(mover.GameObject);
        world.Step(0.25f);
        Assert.Equal(Vector2.Zero, belt.MainTextureOffset);
    }
}
