using System.Text.Json;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>A bubble machine: a coloured ball that enters its trigger turns the bubbles its colour.</summary>
public sealed class ForBublleMachine : Component
{
    [Required] public ParticleEffect? myBubbles;
    public Color BlueColor = Color.FromHex("#4DABF7");
    public Color RedColor = Color.FromHex("#F26B5B");
    public Color PurpleColor = Color.FromHex("#9775FA");
    public Color GreenColor = Color.FromHex("#51CF66");
    /// <summary>Heard when a ball changes the colour, so the child knows the machine noticed.</summary>
    public AudioClip? colourChangeSound;

    protected override void OnTriggerBegin(Collider2D other)
    {
        Color? colour = other.SceneObject.Tag switch
        {
            "Blue" => BlueColor,
            "Red" => RedColor,
            "Purple" => PurpleColor,
            "Green" => GreenColor,
            _ => null,
        };
        if (colour is not { } c) return;
        myBubbles!.StartColor = c;
        SoundManager.instance?.PlayEffect(colourChangeSound);
    }
}

/// <summary>
/// A camp fire place: once wood has lain on one of its points for a frame, a lighter touching it lights
/// the fire. The wood stays, so it can be lit again.
/// </summary>
public sealed class ForFireArea : Component, IKeptInRoom
{
    public const string LighterTag = "Lighter";

    public SceneObject[] checkForChild = [];
    private bool HasWood;
    private bool CanBurn;
    [Required] public ParticleEffect? Fire;
    public AudioClip? FireSound;

    public bool IsReadyToLight => CanBurn;

    protected override void Start()
    {
        HasWood = false;
        CanBurn = false;
    }

    protected override void Update()
    {
        // Wood taken off again leaves nothing to burn: the lighter must find wood lying there now.
        if (!WoodLies())
        {
            HasWood = false;
            CanBurn = false;
            return;
        }
        if (!CanBurn && HasWood) CanBurn = true;
        HasWood = true;
    }

    private bool WoodLies()
    {
        foreach (var point in checkForChild)
            if (point.Transform.ChildCount > 0) return true;
        return false;
    }

    /// <summary>Kept with the hub: a fire left burning burns again (its wood is kept where it lies).</summary>
    public void Keep(Utf8JsonWriter entry, RoomKeeper room) => entry.WriteBoolean("lit", Fire!.IsEmitting);

    public void Restore(JsonElement entry, RoomKeeper room)
    {
        if (Kept.TryBool(entry, "lit", out var lit) && lit && !Fire!.IsEmitting) Fire.Play();
    }

    protected override void OnTriggerBegin(Collider2D other)
    {
        if (!other.SceneObject.CompareTag(LighterTag) || !CanBurn) return;
        Fire!.Play();
        SoundManager.instance?.PlayEffect(FireSound);
        HasWood = false;
        CanBurn = false;
    }
}

/// <summary>
/// What comes with a burning fire: smoke above it, a warm glow on the ground and a soft crackle, all
/// following the flames and dying away with them.
/// </summary>
public sealed class FireCompanion : Component
{
    [Required] public ParticleEffect? flames;
    public ParticleEffect? smoke;
    public ParticleEffect? sparks;
    public SpriteRenderer? glow;
    public AudioSource? crackle;
    public float glowAlpha = 0.55f;
    private float _glow;

    protected override void Update()
    {
        var burning = flames!.IsEmitting;
        Follow(smoke, burning);
        Follow(sparks, burning);
        if (crackle != null)
        {
            if (burning && !crackle.IsPlaying) crackle.Play();
            else if (!burning && crackle.IsPlaying) crackle.Stop();
        }
        if (glow == null) return;
        var target = burning ? glowAlpha : 0f;
        _glow += Math.Clamp(target - _glow, -World.Time.DeltaTime, World.Time.DeltaTime);
        // A gentle flicker while it burns.
        var flicker = burning ? 0.06f * MathF.Sin(World.Time.Time * 13f) : 0f;
        glow.Color = Color.White.WithAlpha(Math.Clamp(_glow + flicker, 0f, 1f));
    }

    private static void Follow(ParticleEffect? effect, bool burning)
    {
        if (effect == null) return;
        if (burning && !effect.IsEmitting) effect.Play();
        else if (!burning && effect.IsEmitting) effect.Stop();
    }
}
