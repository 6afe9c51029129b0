using Bedside.Characters;
using Bedside.Core;
using static Bedside.Characters.ModelParts;

namespace Bedside.Items;

/// <summary>The treatment items the models know.</summary>
public enum ItemModel
{
    BandageRoll,
    Syringe,
    PillBottle,
    PlasterCast,
    DripBag,
    ScanCard,
}

/// <summary>
/// Small procedural item models, readable in a hand from the game's camera: about 0.2 units across,
/// centred on their origin, the syringe pointing forward (+Z). Each has its treatment's colour.
/// </summary>
public static class ItemModels
{
    /// <summary>The treatment colour of each model.</summary>
    public static Color ColorOf(ItemModel model) => model switch
    {
        ItemModel.BandageRoll => Rgb(246, 178, 122),
        ItemModel.Syringe => Rgb(126, 195, 242),
        ItemModel.PillBottle => Rgb(244, 154, 193),
        ItemModel.DripBag => Rgb(120, 206, 150),
        ItemModel.ScanCard => Rgb(248, 200, 84),
        _ => Rgb(180, 160, 236),
    };

    /// <summary>The model that shows a treatment with the icon named <paramref name="icon"/> ("bandage", "syringe", "pills", "cast", "drip", "scan").</summary>
    public static bool TryFromIcon(string? icon, out ItemModel model)
    {
        switch (icon)
        {
            case "bandage":
                model = ItemModel.BandageRoll;
                return true;
            case "syringe":
            case "injection":
                model = ItemModel.Syringe;
                return true;
            case "pills":
            case "pill":
            case "pill_bottle":
                model = ItemModel.PillBottle;
                return true;
            case "cast":
                model = ItemModel.PlasterCast;
                return true;
            case "drip":
                model = ItemModel.DripBag;
                return true;
            case "scan":
                model = ItemModel.ScanCard;
                return true;
            default:
                model = default;
                return false;
        }
    }

    /// <summary>Adds the parts of <paramref name="model"/> under <paramref name="parent"/>, in a child of their own; they cast no shadow.</summary>
    public static void Build(Transform parent, ItemModel model)
    {
        var accent = ColorOf(model);
        var root = Joint(parent, "Model", Vector3.Zero);
        switch (model)
        {
            case ItemModel.BandageRoll:
                // A white roll lying on its side with a coloured band and a loose end.
                Part(root, "Roll", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(0.19f, 0.15f, 0.19f), Rgb(252, 250, 246), new Vector3(0, 0, 90));
                Part(root, "Core", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(0.07f, 0.155f, 0.07f), Rgb(214, 206, 196), new Vector3(0, 0, 90));
                Part(root, "Band", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(0.196f, 0.05f, 0.196f), accent, new Vector3(0, 0, 90));
                Part(root, "Tail", PrimitiveShape.Box, new Vector3(0f, -0.075f, 0.09f), new Vector3(0.14f, 0.012f, 0.1f), Rgb(252, 250, 246), new Vector3(20, 0, 0));
                break;
            case ItemModel.Syringe:
                // Barrel with liquid, plunger at the back, needle at the front.
                Part(root, "Barrel", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(0.075f, 0.22f, 0.075f), Rgb(236, 246, 252), new Vector3(90, 0, 0));
                Part(root, "Liquid", PrimitiveShape.Cylinder, new Vector3(0f, 0f, 0.03f), new Vector3(0.079f, 0.12f, 0.079f), accent, new Vector3(90, 0, 0));
                Part(root, "Plunger", PrimitiveShape.Cylinder, new Vector3(0f, 0f, -0.14f), new Vector3(0.03f, 0.08f, 0.03f), Rgb(250, 250, 250), new Vector3(90, 0, 0));
                Part(root, "Thumb", PrimitiveShape.Cylinder, new Vector3(0f, 0f, -0.18f), new Vector3(0.09f, 0.015f, 0.09f), Rgb(250, 250, 250), new Vector3(90, 0, 0));
                Part(root, "Flange", PrimitiveShape.Box, new Vector3(0f, 0f, -0.108f), new Vector3(0.15f, 0.02f, 0.015f), Rgb(250, 250, 250));
                Part(root, "Hub", PrimitiveShape.Cone, new Vector3(0f, 0f, 0.125f), new Vector3(0.05f, 0.04f, 0.05f), Rgb(220, 226, 232), new Vector3(90, 0, 0));
                Part(root, "Needle", PrimitiveShape.Cylinder, new Vector3(0f, 0f, 0.18f), new Vector3(0.012f, 0.09f, 0.012f), Rgb(160, 168, 180), new Vector3(90, 0, 0));
                break;
            case ItemModel.PillBottle:
                // A coloured bottle with a white cap and a label band with a cross.
                Part(root, "Bottle", PrimitiveShape.Cylinder, new Vector3(0f, -0.015f, 0f), new Vector3(0.13f, 0.16f, 0.13f), accent);
                Part(root, "Label", PrimitiveShape.Cylinder, new Vector3(0f, -0.02f, 0f), new Vector3(0.135f, 0.08f, 0.135f), Rgb(252, 252, 252));
                Part(root, "CrossUp", PrimitiveShape.Box, new Vector3(0f, -0.02f, 0.068f), new Vector3(0.018f, 0.05f, 0.006f), accent);
                Part(root, "CrossAcross", PrimitiveShape.Box, new Vector3(0f, -0.02f, 0.068f), new Vector3(0.05f, 0.018f, 0.006f), accent);
                Part(root, "Cap", PrimitiveShape.Cylinder, new Vector3(0f, 0.085f, 0f), new Vector3(0.145f, 0.045f, 0.145f), Rgb(250, 250, 250));
                break;
            case ItemModel.PlasterCast:
                // A white cast shell with a gauze rim and a coloured strap.
                Part(root, "Shell", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(0.16f, 0.24f, 0.16f), Rgb(248, 248, 244));
                Part(root, "Opening", PrimitiveShape.Cylinder, new Vector3(0f, 0.121f, 0f), new Vector3(0.11f, 0.004f, 0.11f), Rgb(200, 196, 190));
                Part(root, "Rim", PrimitiveShape.Cylinder, new Vector3(0f, 0.105f, 0f), new Vector3(0.172f, 0.03f, 0.172f), Rgb(236, 230, 222));
                Part(root, "Strap", PrimitiveShape.Cylinder, new Vector3(0f, -0.04f, 0f), new Vector3(0.168f, 0.04f, 0.168f), accent);
                break;
            case ItemModel.DripBag:
                // A clear bag of coloured fluid with a hanger at the top and a tube at the bottom.
                Part(root, "Bag", PrimitiveShape.Box, Vector3.Zero, new Vector3(0.15f, 0.2f, 0.05f), Rgb(236, 248, 242));
                Part(root, "Fluid", PrimitiveShape.Box, new Vector3(0f, -0.025f, 0f), new Vector3(0.13f, 0.13f, 0.054f), accent);
                Part(root, "Hanger", PrimitiveShape.Box, new Vector3(0f, 0.11f, 0f), new Vector3(0.05f, 0.025f, 0.02f), Rgb(250, 250, 250));
                Part(root, "Tube", PrimitiveShape.Cylinder, new Vector3(0f, -0.13f, 0f), new Vector3(0.02f, 0.07f, 0.02f), Rgb(220, 232, 240));
                break;
            case ItemModel.ScanCard:
                // A scan result: a dark film in a coloured frame with a bright line across it.
                Part(root, "Frame", PrimitiveShape.Box, Vector3.Zero, new Vector3(0.2f, 0.16f, 0.025f), accent);
                Part(root, "Film", PrimitiveShape.Box, Vector3.Zero, new Vector3(0.16f, 0.12f, 0.03f), Rgb(60, 70, 96));
                Part(root, "Beam", PrimitiveShape.Box, new Vector3(0f, 0.01f, 0f), new Vector3(0.16f, 0.015f, 0.034f), Rgb(170, 236, 255));
                break;
        }
        // Small enough that a shadow would only be a smudge under the hand.
        KeepShadowsOn(root);
    }

    /// <summary>
    /// A pooled cast to wear on a lower leg: attached to the <see cref="HumanoidBone.LeftLowerLeg"/>
    /// (or right) bone of a look at local zero, it wraps the shin below the knee.
    /// </summary>
    public static PooledBehaviour CreateWornCastTemplate(int initialPoolSize = 2)
    {
        var go = GameObject.CreateTemplate("WornCast");
        var cast = go.AddComponent<PooledBehaviour>();
        cast.initialPoolSize = initialPoolSize;
        var white = Rgb(248, 248, 244);
        Part(go.Transform, "Shell", PrimitiveShape.Capsule, new Vector3(0f, -0.16f, 0f), new Vector3(0.17f, 0.34f, 0.17f), white);
        Part(go.Transform, "Rim", PrimitiveShape.Cylinder, new Vector3(0f, -0.02f, 0f), new Vector3(0.18f, 0.035f, 0.18f), Rgb(236, 230, 222));
        Part(go.Transform, "Strap", PrimitiveShape.Cylinder, new Vector3(0f, -0.17f, 0f), new Vector3(0.176f, 0.04f, 0.176f), ColorOf(ItemModel.PlasterCast));
        KeepShadowsOn(go.Transform);
        return cast;
    }

    /// <summary>A pooled item template of kind <paramref name="kind"/> showing <paramref name="model"/>.</summary>
    public static TItem CreateTemplate<TItem, TInfo>(TInfo kind, ItemModel model, int initialPoolSize = 2)
        where TItem : ItemBase<TInfo>, new()
        where TInfo : class, IItemInfo
    {
        var go = GameObject.CreateTemplate("Item-" + kind.Id);
        var item = go.AddComponent<TItem>();
        item.itemInfo = kind;
        item.initialPoolSize = initialPoolSize;
        Build(go.Transform, model);
        return item;
    }

    /// <summary>A generic item kind with its pooled template.</summary>
    public static ItemInfo CreateKind(string id, ItemModel model)
    {
        var kind = new ItemInfo { name = id, id = id };
        kind.itemTemplate = CreateTemplate<Item, ItemInfo>(kind, model);
        return kind;
    }

    /// <summary>Ensures the item's pool exists before first use, so that a first hand-over does not build it mid-frame.</summary>
    public static void PreLoad(IEnumerable<PooledBehaviour> templates)
    {
        foreach (var template in templates)
            template.PreLoad();
    }
}
