using FortuneMerge.Engine.Rendering;

namespace FortuneMerge.Game.UI.Art;

/// <summary>The five body families, one per band of ten levels.</summary>
internal enum MechaFamily
{
    Scout,
    Worker,
    Walker,
    Guardian,
    Titan,
}

/// <summary>
/// Everything that tells one mecha level from another: its family, its colours and the details it has
/// gathered. Colours follow a stride around ten chosen hues so that neighbouring levels never look alike.
/// </summary>
internal sealed record MechaLook(int Level)
{
    public const int MaxLevel = 50;
    public const int LevelsPerBand = 10;

    // Ten hues that all read well on the dark floor; walked with a stride of three.
    private static readonly float[] Hues = [354f, 24f, 46f, 96f, 160f, 192f, 218f, 258f, 292f, 328f];

    public int Band => (Level - 1) / LevelsPerBand;
    /// <summary>0 for the first level of a band, 9 for the last.</summary>
    public int Tier => (Level - 1) % LevelsPerBand;
    public MechaFamily Family => (MechaFamily)Band;

    public float Hue => Hues[(Tier * 3 + Band) % Hues.Length];

    /// <summary>The last level: pearl and gold with red-envelope trims instead of a hue of the wheel.</summary>
    public bool IsLast => Level == MaxLevel;

    public Color Body => IsLast ? Color.Hex("#fff0cc") : Color.FromHsv(Hue, Hue is > 30 and < 110 ? 0.78f : 0.68f, Hue is > 200 and < 300 ? 0.92f : 0.96f);
    public Color BodyLight => Body.Lighten(0.4f);
    public Color BodyDark => Body.Darken(0.32f);
    public Color Outline => Ink.OutlineOf(Body);
    /// <summary>A second colour across the wheel from the body, for cores and trims.</summary>
    public Color Accent => IsLast ? Theme.EnvelopeRed : Color.FromHsv(Hue + 180f, 0.55f, 1f);

    public Color Metal => Band >= 4 ? Color.Hex("#f2d27a") : Color.Hex("#d6deee");
    public Color MetalDark => Band >= 4 ? Color.Hex("#b07a22") : Color.Hex("#8690ad");
    public Color Visor => Color.Hex("#1b2244");
    public Color Eye => Band switch
    {
        4 => Color.Hex("#fff07a"),
        3 => Color.Hex("#a8ffec"),
        _ => Color.Hex("#7ff3ff"),
    };

    public const float Line = 4f;

    // Details gathered within a band, so a higher level always has what the lower one has and more.
    public int Antennae => Tier >= 4 ? 2 : Tier >= 1 ? 1 : 0;
    public bool ShoulderPlates => Tier >= 2;
    public bool GlowingEyes => Tier >= 3;
    public bool Core => Tier >= 5;
    public bool Chevron => Tier >= 6;
    public bool Thrusters => Tier >= 7;
    public bool GoldTrim => Tier >= 8;
    public bool Halo => Tier >= 9;

    // The last band's own details, on top of the shared ones: each titan wears what the one below wears.
    /// <summary>Gems on the belt: one more every two levels.</summary>
    public int BeltGems => Band == 4 ? 1 + Tier / 2 : 0;
    public bool ShoulderSpikes => Band == 4 && Tier >= 1;
    public bool Sceptre => Band == 4 && Tier >= 3;
    public bool CapeHem => Band == 4 && Tier >= 5;
    public bool KneeGuards => Band == 4 && Tier >= 6;

    /// <summary>Later levels stand a little taller in the same cell.</summary>
    public float Scale => 0.86f + 0.14f * (Level - 1) / (MaxLevel - 1);
}
