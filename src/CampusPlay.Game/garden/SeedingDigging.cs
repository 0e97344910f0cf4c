using System.Collections;
using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// What both garden tools share: their work starts when the child lets go of them, waits for the drop to
/// settle, runs only on a garden bed, and hands the tool back when it is done.
/// </summary>
public abstract class GardenTool : Component
{
    public const float SettleSeconds = 0.5f;
    public const float StepSeconds = 0.5f;
    private static readonly WaitSeconds Settle = new(SettleSeconds);

    private Interactable? _prop;
    private Sequence? _work;

    /// <summary>The tool's own prop.</summary>
    protected abstract Interactable? Tool { get; }

    /// <summary>A step of the work, heard as it happens.</summary>
    public AudioClip? workSound;

    public bool IsWorking { get; private set; }

    protected override void Start()
    {
        _prop = Tool;
        if (_prop != null) _prop.OnTouchEnded += Released;
    }

    protected override void OnDestroy()
    {
        if (_prop != null) _prop.OnTouchEnded -= Released;
    }

    private void Released()
    {
        if (_prop == null) return;
        _prop.isAllowToDrag = false;
        StopSequence(_work);
        IsWorking = true;
        _work = StartSequence(Work());
    }

    private IEnumerator Work()
    {
        yield return Settle;
        var root = Transform.Root.SceneObject;
        if (!root.CompareTag(CollisionForWater.MudTag) || root.GetComponent<MudDigging>() is not { } bed)
        {
            HandBack(resolveAgain: false);
            yield break;
        }
        BeginWork(root, bed);
    }

    /// <summary>Runs the tool's work on <paramref name="bed"/>; it ends with <see cref="HandBack"/>.</summary>
    protected abstract void BeginWork(SceneObject root, MudDigging bed);

    protected void HandBack(bool resolveAgain)
    {
        IsWorking = false;
        if (_prop == null) return;
        _prop.isAllowToDrag = true;
        if (resolveAgain) _prop.InteractedWith();
    }

    protected void Sound() => SoundManager.instance?.PlayEffect(workSound);

    /// <summary>The work was cut short (the scene is going): the tool is draggable again.</summary>
    protected override void OnDisable()
    {
        if (!IsWorking) return;
        IsWorking = false;
        if (_prop != null) _prop.isAllowToDrag = true;
    }
}

/// <summary>A seed bag: on a dug bed it tips over, sows for two seconds, and chooses the bed's flower.</summary>
public sealed class SeedBag : GardenTool, ISceneChecked
{
    public const float SowSeconds = 2f;

    private Interactable? Bag;
    private SceneObject? Mud;
    public int numberOfBag;

    protected override Interactable? Tool => Bag ??= GetComponent<Interactable>();

    public string? SceneProblem() =>
        Transform.ChildCount == 0 || Transform.GetChild(0).SceneObject.GetComponent<ParticleEffect>() == null
            ? "the falling seeds are missing: they are the bag's first child" : null;

    protected override void BeginWork(SceneObject root, MudDigging bed)
    {
        Mud = root;
        bed.isSeeded = true;
        var seeds = Transform.GetChild(0).SceneObject.GetComponent<ParticleEffect>()!;
        Transform.TweenLocalRotation(new Vector3(0, 0, -95), StepSeconds);
        Transform.TweenLocalPosition(new Vector3(-0.646f, 0.49f, 0), StepSeconds).OnComplete(() =>
        {
            seeds.Play();
            Sound();
            Transform.TweenLocalRotation(Vector3.Zero, StepSeconds).SetDelay(SowSeconds)
                .OnStart(() => seeds.Stop())
                .OnComplete(() =>
                {
                    if (numberOfBag >= 0 && numberOfBag < bed.FlowerImage.Length &&
                        bed.Flower!.GetComponent<SpriteRenderer>() is { } flower)
                        flower.Sprite = bed.FlowerImage[numberOfBag];
                    bed.SeedArea!.Enabled = false;
                    bed.AfterDigArea!.Enabled = true;
                    HandBack(resolveAgain: true);
                });
        });
    }
}

/// <summary>
/// The shovel: on a fresh bed it digs a hole and heaps the earth beside it; on a sown bed it puts the
/// earth back over the seeds, which makes the bed ready for watering.
/// </summary>
public sealed class ShovalCollision : GardenTool, ISceneChecked
{
    [Required] public Interactable? Shoval;
    private SceneObject? Mud;

    protected override Interactable? Tool => Shoval;

    private static readonly Vector3 Lift = new(0.26f, 0.28f, 1);
    private static readonly Vector3 Beside = new(0.523f, -0.547f, 1);

    public string? SceneProblem() =>
        Transform.ChildCount == 0 || Transform.GetChild(0).SceneObject.GetComponent<SpriteRenderer>() == null
            ? "the blade's earth is missing: it is the shovel's first child" : null;

    private SpriteRenderer Blade => GetComponent<SpriteRenderer>()!;
    private SpriteRenderer Earth => Transform.GetChild(0).SceneObject.GetComponent<SpriteRenderer>()!;

    private void BedChild(int index, bool shown)
    {
        if (Mud != null && Mud.Transform.ChildCount > index) Mud.Transform.GetChild(index).SceneObject.SetActive(shown);
    }

    private void Orders(int blade, int earth)
    {
        Blade.SortingOrder = blade;
        Earth.SortingOrder = earth;
    }

    private void Move(Vector3 to, Action done)
    {
        Sound();
        Transform.TweenLocalPosition(to, StepSeconds).OnComplete(done);
    }

    protected override void BeginWork(SceneObject root, MudDigging bed)
    {
        Mud = root;
        if (!bed.isDigged)
        {
            bed.isDigged = true;
            Dig(bed);
        }
        else Cover(bed);
    }

    private void Dig(MudDigging bed) =>
        Move(Lift, () =>
        {
            Orders(3, 4);
            Move(Vector3.Zero, () =>
            {
                BedChild(2, false);
                Earth.Color = Color.White;
                Move(Lift, () =>
                {
                    Orders(6, 7);
                    Move(Beside, () =>
                    {
                        BedChild(3, true);
                        Earth.Color = Color.White.WithAlpha(0);
                        Move(Vector3.Zero, () =>
                        {
                            Orders(8, 9);
                            bed.DigArea!.Enabled = false;
                            bed.SeedArea!.Enabled = true;
                            HandBack(resolveAgain: true);
                        });
                    });
                });
            });
        });

    private void Cover(MudDigging bed) =>
        Move(Beside, () =>
        {
            BedChild(3, false);
            Earth.Color = Color.White;
            Move(Lift, () =>
            {
                Move(Vector3.Zero, () =>
                {
                    BedChild(1, true);
                    Earth.Color = Color.White.WithAlpha(0);
                    Move(Vector3.Zero, () =>
                    {
                        Blade.SortingOrder = 8;
                        bed.AfterDigArea!.Enabled = false;
                        bed.isReady = true;
                        HandBack(resolveAgain: true);
                    });
                });
            });
        });
}
