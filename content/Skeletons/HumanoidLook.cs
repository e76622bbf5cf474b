namespace Brindlewick.Content;

/// <summary>How a <see cref="HumanoidRig"/> character looks and fights: proportions, tones and painted parts.</summary>
public sealed class HumanoidLook
{
    /// <summary>How the attack animation moves.</summary>
    public enum Attack
    {
        /// <summary>An overhead swing of the weapon in the front hand.</summary>
        Swing,

        /// <summary>A straight punch of the front arm with the body behind it.</summary>
        Punch,

        /// <summary>Both arms raised, the glow flaring.</summary>
        Cast,

        /// <summary>A bow drawn: the front arm out, the back hand pulled to the chest, then released.</summary>
        Shoot,
    }

    /// <summary>From the feet to the top of the head, in skeleton units.</summary>
    public float Height { get; init; } = 230f;

    /// <summary>The torso's width as a fraction of <see cref="Height"/>.</summary>
    public float Build { get; init; } = 0.34f;

    /// <summary>The head's size as a fraction of <see cref="Height"/>.</summary>
    public float HeadSize { get; init; } = 0.3f;

    /// <summary>Leg length as a fraction of <see cref="Height"/>; 0 for a floating robe without legs.</summary>
    public float Legs { get; init; } = 0.4f;

    /// <summary>Arm thickness as a fraction of <see cref="Height"/>.</summary>
    public float ArmWidth { get; init; } = 0.085f;

    public Palette Skin { get; init; } = "#f2c9a0";

    public Palette Torso { get; init; } = "#4f7bd9";

    public Palette Sleeves { get; init; } = "#3f63b8";

    public Palette Trousers { get; init; } = "#5a4a3a";

    public Palette Boots { get; init; } = "#3a2a20";

    /// <summary>Paints the head (face included), drawn in a square picture of the head's size.</summary>
    public Func<ArtImage, ArtImage> Head { get; init; }

    /// <summary>Paints the torso; null for a shaded box in <see cref="Torso"/>.</summary>
    public Func<ArtImage, ArtImage> TorsoPainter { get; init; }

    /// <summary>Something worn on the head, drawn over it: (painter, width, height as fractions of the head, lift above the head's centre).</summary>
    public (Func<ArtImage, ArtImage> Paint, float Width, float Height, float Lift)? Hat { get; init; }

    /// <summary>Something behind the body (a cape, wings): (painter, width, height as fractions of <see cref="Height"/>).</summary>
    public (Func<ArtImage, ArtImage> Paint, float Width, float Height)? Back { get; init; }

    /// <summary>What the front hand holds: (painter, width, height in units, grip as fractions of the picture).</summary>
    public (Func<ArtImage, ArtImage> Paint, int Width, int Height, float GripX, float GripY)? Weapon { get; init; }

    /// <summary>A glow at the weapon's far end (a staff's orb), flaring in the cast attack: (colour, size in units).</summary>
    public (string Color, int Size)? WeaponGlow { get; init; }

    /// <summary>What the back hand holds (a shield): (painter, width, height in units).</summary>
    public (Func<ArtImage, ArtImage> Paint, int Width, int Height)? Shield { get; init; }

    /// <summary>A tail behind the body: (painter, width, height in units).</summary>
    public (Func<ArtImage, ArtImage> Paint, int Width, int Height)? Tail { get; init; }

    public Attack AttackKind { get; init; } = Attack.Swing;

    /// <summary>How far the character floats above the ground while idle (a hovering imp or lich).</summary>
    public float Hover { get; init; }
}
