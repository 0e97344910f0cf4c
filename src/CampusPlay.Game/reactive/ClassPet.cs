using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>Something with a mouth that eats some of the things held to it (the drinking mouth asks it).</summary>
public interface IEatsFood
{
    /// <summary>Whether it would eat <paramref name="food"/> now.</summary>
    bool Eats(Interactable food);

    /// <summary><paramref name="food"/> was held to its mouth: it eats it.</summary>
    void Ate(Interactable food);
}

/// <summary>
/// The class rabbit by its hutch: left alone it hops about in front of the hutch, and after a while it
/// falls asleep; a tap wakes it (or, awake, makes it hop). Food from its menu held to its mouth is eaten
/// with a happy face and a munch, and the garden grows it again where it came from.
/// </summary>
public sealed class ClassPet : Component, IEatsFood
{
    public enum PetState { awake, asleep, eating }

    public const float HopSeconds = 0.45f, HopHeight = 0.4f, SleepAfter = 20f, HappySeconds = 1.5f, EatSeconds = 0.35f;
    /// <summary>How long it sits between two hops, at least and at most.</summary>
    public const float RestMin = 1.5f, RestMax = 3.5f;

    [Required] public SpriteRenderer? body;
    /// <summary>The mouth, on the side the rabbit faces.</summary>
    public Transform? mouth;
    [Required] public Sprite? awakeLook, asleepLook, happyLook;
    /// <summary>How far left and right of where it starts it hops.</summary>
    public float minX, maxX;
    /// <summary>The names of the things it eats.</summary>
    public string[] menu = [];
    public AudioClip? hopSound, wakeSound, munchSound;
    public PetState state;

    private float _quietFor, _restFor, _happyFor, _groundY;
    // A hop is moved here rather than by tweens: it starts by itself every few seconds, and a tween
    // or a sequence would be a new object each time.
    private bool _hopping;
    private float _hopFromX, _hopToX, _hopTime;

    protected override void Start()
    {
        _groundY = Transform.LocalPosition.Y;
        _restFor = GameRandom.Range(RestMin, RestMax);
        Show(awakeLook);
    }

    protected override void Update()
    {
        var dt = World.Time.DeltaTime;
        if (_hopping) MoveHop(dt);
        switch (state)
        {
            case PetState.eating:
                _happyFor -= dt;
                if (_happyFor > 0) return;
                state = PetState.awake;
                Show(awakeLook);
                return;
            case PetState.asleep:
                return;
        }
        _quietFor += dt;
        if (_hopping) return;
        if (_quietFor >= SleepAfter)
        {
            state = PetState.asleep;
            Show(asleepLook);
            return;
        }
        _restFor -= dt;
        if (_restFor <= 0) Hop();
    }

    protected override void OnPointerDown() => Touched();

    /// <summary>A tap on it (its face too): asleep, it wakes; awake, it hops.</summary>
    public void Touched()
    {
        if (GameManager.WorldInputBlocked || ItemMover.selectedItem != null) return;
        _quietFor = 0;
        if (state == PetState.asleep)
        {
            state = PetState.awake;
            Show(awakeLook);
            SoundManager.instance?.PlayEffect(wakeSound);
        }
        if (state == PetState.awake && !_hopping) Hop();
    }

    public bool Eats(Interactable food) => state != PetState.eating && Array.IndexOf(menu, food.SceneObject.Name) >= 0;

    public void Ate(Interactable food)
    {
        state = PetState.eating;
        _happyFor = HappySeconds;
        _quietFor = 0;
        Show(happyLook);
        SoundManager.instance?.PlayEffect(munchSound);
        // Out of the child's fingers and into the rabbit: it shrinks away, then grows again at home.
        if (ItemMover.selectedItem == food.SceneObject) ItemMover.selectedItem = null;
        ItemMover.stop = true;
        food.Transform.TweenScale(0f, EatSeconds).OnComplete(food.ResetMe);
    }

    private void Hop()
    {
        _hopping = true;
        var x = Transform.LocalPosition.X;
        // Mostly onwards, turning back at the ends of its patch.
        // Drawn facing left; flipped, it faces right.
        var step = GameRandom.Range(0.5f, 1.1f) * (body!.FlipX ? 1f : -1f);
        if (x + step > maxX || x + step < minX) step = -step;
        var to = Math.Clamp(x + step, minX, maxX);
        body.FlipX = to > x;
        if (mouth != null) mouth.LocalPosition = mouth.LocalPosition with { X = MathF.Abs(mouth.LocalPosition.X) * (body.FlipX ? 1f : -1f) };
        SoundManager.instance?.PlayEffect(hopSound);
        _hopFromX = x;
        _hopToX = to;
        _hopTime = 0f;
    }

    /// <summary>Onwards at an even pace, up and down again in an arc that slows at the top.</summary>
    private void MoveHop(float dt)
    {
        _hopTime += dt;
        var t = MathF.Min(_hopTime / HopSeconds, 1f);
        var rise = Easing.Evaluate(Ease.OutQuad, 1f - MathF.Abs(2f * t - 1f));
        Transform.LocalPosition = Transform.LocalPosition with
        {
            X = _hopFromX + (_hopToX - _hopFromX) * t,
            Y = _groundY + HopHeight * rise,
        };
        if (t >= 1f) Landed();
    }

    private void Landed()
    {
        Transform.LocalPosition = Transform.LocalPosition with { Y = _groundY };
        _hopping = false;
        _restFor = GameRandom.Range(RestMin, RestMax);
    }

    private void Show(Sprite? look)
    {
        if (body != null && look != null) body.Sprite = look;
    }
}

/// <summary>The pet's mouth lies over its face, where a child taps first: a tap there is a tap on the pet.</summary>
public sealed class PetFaceTouch : Component
{
    [Required] public ClassPet? pet;

    protected override void OnPointerDown() => pet?.Touched();
}
