namespace Brindlewick.Content;

/// <summary>The hero models of the hero offset editor, each with the loop "idle" and the one-shot "attack".</summary>
public static class HeroSkeletons
{
    /// <summary>The model named <paramref name="name"/> (one of <see cref="SkeletonNames.Heroes"/>).</summary>
    public static SkeletonSource Create(string name) => name switch
    {
        "Swordsman" => HumanoidRig.Build(name, new HumanoidLook
        {
            Torso = "#3f6fd0",
            Sleeves = "#3560b8",
            Trousers = "#4a3a2c",
            Head = HumanoidRig.Face("#f2c9a0", "#6a3a1e", "#3a6cc8"),
            Back = (PartPainter.Polygon("#2a4a9a", (0.3f, 0f), (0.75f, 0f), (1f, 1f), (0f, 0.95f)), 0.34f, 0.46f),
            Weapon = (WeaponPainter.Sword("#e6edf5", "#d8a83a"), 36, 138, 0.5f, 0.88f),
            AttackKind = HumanoidLook.Attack.Swing,
        }),
        "Mage" => HumanoidRig.Build(name, new HumanoidLook
        {
            Legs = 0.22f,
            Torso = "#6a3ab8",
            Sleeves = "#5a2ea0",
            Trousers = "#3a2460",
            TorsoPainter = PartPainter.Polygon("#6a3ab8", (0.3f, 0f), (0.7f, 0f), (0.95f, 1f), (0.05f, 1f)).Stroke("#e8c860", 3f, (0.5f, 0.05f), (0.5f, 0.95f)),
            Head = HumanoidRig.Face("#f2d2b0", "#e8e8f0", "#5a3ab8"),
            Hat = (PartPainter.Polygon("#5a2ea0", (0.02f, 1f), (0.3f, 0.45f), (0.72f, 0f), (0.62f, 0.5f), (0.98f, 1f)).Dot("#f0d060", 0.5f, 0.65f, 0.06f), 1.3f, 1.05f, 0.55f),
            Weapon = (WeaponPainter.Staff(), 32, 200, 0.5f, 0.55f),
            WeaponGlow = ("#5ab8ff", 46),
            AttackKind = HumanoidLook.Attack.Cast,
        }),
        "Archer" => HumanoidRig.Build(name, new HumanoidLook
        {
            Build = 0.3f,
            Torso = "#3f8a4a",
            Sleeves = "#357a40",
            Trousers = "#5a4632",
            Head = HumanoidRig.Face("#eec49a", "#c8843a", "#3a8a4a"),
            Hat = (PartPainter.Polygon("#2f6a38", (0.05f, 0.95f), (0.15f, 0.2f), (0.5f, 0f), (0.9f, 0.25f), (0.6f, 0.5f), (0.45f, 0.95f)), 1.1f, 0.9f, 0.16f),
            Back = (PartPainter.Box("#7a5232", 0.3f).Stroke("#e8e0d0", 3f, (0.3f, 0f), (0.3f, 0.3f)).Stroke("#e8e0d0", 3f, (0.6f, 0f), (0.6f, 0.3f)), 0.12f, 0.36f),
            Weapon = (WeaponPainter.Bow(), 44, 170, 0.62f, 0.5f),
            AttackKind = HumanoidLook.Attack.Shoot,
        }),
        "Priest" => HumanoidRig.Build(name, new HumanoidLook
        {
            Legs = 0f,
            Torso = "#f2efe6",
            Sleeves = "#e6e0d0",
            TorsoPainter = PartPainter.Polygon("#f2efe6", (0.3f, 0f), (0.7f, 0f), (0.95f, 1f), (0.05f, 1f)).Detail("#d8b23a", (0.42f, 0.05f), (0.58f, 0.05f), (0.58f, 1f), (0.42f, 1f)),
            Head = HumanoidRig.Face("#f5d6b6", "#8a5a2a", "#a07a3a"),
            Hat = (PartPainter.Polygon("#f6f2e6", (0.1f, 1f), (0.2f, 0.25f), (0.5f, 0f), (0.8f, 0.25f), (0.9f, 1f)).Detail("#d8b23a", (0.45f, 0.3f), (0.55f, 0.3f), (0.55f, 0.9f), (0.45f, 0.9f)), 0.75f, 0.8f, 0.62f),
            Weapon = (WeaponPainter.Staff("#d8b23a", "#f6f2e6"), 32, 190, 0.5f, 0.55f),
            WeaponGlow = ("#ffe27a", 44),
            AttackKind = HumanoidLook.Attack.Cast,
        }),
        _ => throw new ArgumentException($"there is no hero model \"{name}\"", nameof(name)),
    };
}
