namespace CampusPlay.Game;

/// <summary>
/// What a prop is made of, heard: the clip a touch on it plays and the clips it may make when laid down
/// (one picked at random, so a prop put down again and again does not say the same thing each time).
/// </summary>
public sealed record PropMaterial(string Name, string Tap, string[] Placed)
{
    /// <summary>Whether <paramref name="clip"/> is one of this material's sounds.</summary>
    public bool Owns(string clip) => clip == Tap || Array.IndexOf(Placed, clip) >= 0;
}

/// <summary>
/// The families of prop sounds, one per material, shared by every prop made of it: a cake and a teddy
/// thud, a plate and a glass clink, paper rustles, wood knocks.
/// </summary>
public static class PropMaterials
{
    /// <summary>Food, dough, a teddy, an eraser: a soft low thud.</summary>
    public static readonly PropMaterial Soft = new("Soft", "SoftThud", ["SoftThud", "SoftThud2"]);

    /// <summary>Clothes and bags: a rustle when touched, a soft thud when put down.</summary>
    public static readonly PropMaterial Cloth = new("Cloth", "ClothRustle", ["SoftThud2", "ClothRustle"]);

    /// <summary>Plates, glasses, cups and the jug.</summary>
    public static readonly PropMaterial Glass = new("Glass", "Clink1", ["Clink1", "Clink2"]);

    /// <summary>Sheets of paper and the cards.</summary>
    public static readonly PropMaterial Paper = new("Paper", "PaperRustle", ["PaperRustle", "PaperRustle2"]);

    /// <summary>A book: its pages flutter when it is picked up and it lands with a papery slap.</summary>
    public static readonly PropMaterial Book = new("Book", "BookOpen", ["BookClose", "PaperRustle2"]);

    /// <summary>Seed bags: the seeds rattle inside the paper.</summary>
    public static readonly PropMaterial SeedBag = new("SeedBag", "SeedShake", ["PaperRustle", "SeedShake"]);

    /// <summary>Cartons and card boxes: a dull hollow tock (the cereal and the crayons rattle when picked up).</summary>
    public static readonly PropMaterial Carton = new("Carton", "CartonTap", ["CartonTap", "SoftThud2"]);

    /// <summary>Blocks, pencils, logs, the guitar and the drum's shell.</summary>
    public static readonly PropMaterial Wood = new("Wood", "WoodKnock1", ["WoodKnock1", "WoodKnock2"]);

    /// <summary>Plastic toys and pots.</summary>
    public static readonly PropMaterial Plastic = new("Plastic", "PlasticTap1", ["PlasticTap1", "PlasticTap2"]);

    /// <summary>The watering can, the shovel's blade, the lighter's tube.</summary>
    public static readonly PropMaterial Metal = new("Metal", "MetalTing1", ["MetalTing1", "MetalTing2"]);

    /// <summary>Balls.</summary>
    public static readonly PropMaterial Bouncy = new("Bouncy", "BallBounce", ["BallBounce", "Boing"]);

    /// <summary>A rubber duck and a balloon squeak.</summary>
    public static readonly PropMaterial Rubber = new("Rubber", "Squeak1", ["Squeak1", "Squeak2"]);

    public static IReadOnlyList<PropMaterial> All { get; } =
        [Soft, Cloth, Glass, Paper, Book, SeedBag, Carton, Wood, Plastic, Metal, Bouncy, Rubber];
}
