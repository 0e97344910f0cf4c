using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// The characters' poses, as clips on their parts: every clip writes every part it ever moves, so a pose
/// never keeps a leftover of the one before. The hands are placed through targets the arms' two-bone
/// chains reach for. Grown-ups are the same figure drawn larger, so their clips lift and lower the
/// figure to keep the seat and the bed where a child's are.
/// </summary>
public static class CharacterClips
{
    public const string Standing = "Standing";
    public const string Sitting = "Sitting";
    public const string HoldLeft = "HoldLeft";
    public const string HoldRight = "HoldRight";
    public const string Lying = "Lying";
    public const string PlayGuitar = "PlayGuitar";
    public const string PlayBaja = "PlayBaja";
    public const string IdealPosition = "Ideal Position";
    public const string ShakeMaracas = MaracasPlayer.ShakeClip;

    /// <summary>Hip height of a standing child, and of one sitting on a seat.</summary>
    public const float HipHeight = 0.95f, SitHipHeight = 0.80f;
    /// <summary>How far above the seat's point a sitting figure's hips are (a seat's point is on its top).</summary>
    public const float SeatSink = 0.06f;
    /// <summary>How far above its bed's point a lying figure's middle lies (half its width), and how far
    /// towards the foot end its feet lie, so that its head comes to the pillow.</summary>
    public const float LyingLift = 0.3f, LyingShift = 1.2f;

    public static readonly Vector3 ShoulderL = new(-0.30f, 0.54f, 0), ShoulderR = new(0.30f, 0.54f, 0);
    public static readonly Vector3 KneeL = new(-0.14f, -0.46f, 0), KneeR = new(0.14f, -0.46f, 0);
    public static readonly Vector3 HeadAt = new(0, 0.60f, 0);
    public static readonly Vector3 HangL = new(-0.37f, -0.08f, 0), HangR = new(0.37f, -0.08f, 0);

    extension(SceneBuilder b)
    {
        /// <summary>
        /// The clips in the animator's order (standing first) for a figure drawn at <paramref name="scale"/>,
        /// made once a world.
        /// </summary>
        public AnimationClip[] PosesAt(float scale) => b.Shared((typeof(CharacterClips), scale), () => Build(scale));
    }

    private struct Pose
    {
        public Vector3 Rig;

        public float RigTurn;

        public Vector3 Hips;

        public Vector3 Chest;

        public Vector3 Head;

        public float HeadTurn;

        public float ThighL, ThighR;

        public Vector3 KneeL, KneeR;

        public float KneeTurnL, KneeTurnR;

        public Vector3 HandL, HandR;
    }

    private static Pose Base() => new()
    {
        Hips = new Vector3(0, HipHeight, 0),
        Chest = Vector3.One,
        Head = HeadAt,
        ThighL = 1, ThighR = 1,
        KneeL = KneeL, KneeR = KneeR,
        HandL = HangL, HandR = HangR,
    };

    private static float Wave(float t, float cycles = 1f, float phase = 0f) => MathF.Sin((t * cycles + phase) * MathF.Tau);

    // Breathing and a little sway, shared by the calm poses.
    private static Pose Breathe(Pose p, float t, float amount = 1f)
    {
        p.Chest = new Vector3(1f, 1f + 0.025f * amount * (0.5f - 0.5f * MathF.Cos(t * MathF.Tau)), 1f);
        p.Head += new Vector3(0, 0.012f * amount * (0.5f - 0.5f * MathF.Cos(t * MathF.Tau)), 0);
        p.HeadTurn = 2.5f * amount * Wave(t);
        return p;
    }

    private static AnimationClip[] Build(float scale)
    {
        // The seat's point is on the seat: the figure is lowered so its hips rest there, whatever its size.
        var sitLift = SeatSink - SitHipHeight * scale;

        var standing = Make(Standing, 4f, blinks: [3.1f], pose: t =>
        {
            var p = Breathe(Base(), t);
            p.HandL = HangL + new Vector3(-0.015f * Wave(t), 0.02f * Wave(t, 1, 0.25f), 0);
            p.HandR = HangR + new Vector3(0.015f * Wave(t), 0.02f * Wave(t, 1, 0.25f), 0);
            return p;
        });

        var sitting = Make(Sitting, 3f, blinks: [2.2f], pose: t =>
        {
            var p = Breathe(Base(), t, 0.8f);
            p.Rig = new Vector3(0, sitLift, 0);
            p.Hips = new Vector3(0, SitHipHeight, 0);
            p.ThighL = p.ThighR = 0.3f;
            p.KneeL = new Vector3(-0.15f, -0.15f, 0);
            p.KneeR = new Vector3(0.15f, -0.15f, 0);
            // Feet swinging under the seat.
            p.KneeTurnL = 9f * Wave(t);
            p.KneeTurnR = -9f * Wave(t);
            p.HandL = new Vector3(-0.24f, 0.06f, 0);
            p.HandR = new Vector3(0.24f, 0.06f, 0);
            return p;
        });

        Pose Hold(float t, bool left)
        {
            var p = Breathe(Base(), t);
            var lifted = new Vector3(-0.84f, 0.52f + 0.02f * Wave(t), 0);
            if (left) p.HandL = lifted;
            else p.HandR = lifted with { X = -lifted.X };
            p.HeadTurn += left ? 4f : -4f;
            return p;
        }
        var holdLeft = Make(HoldLeft, 4f, blinks: [2.6f], pose: t => Hold(t, left: true));
        var holdRight = Make(HoldRight, 4f, blinks: [2.6f], pose: t => Hold(t, left: false));

        var lying = Make(Lying, 5f, eyesShut: true, pose: t =>
        {
            var p = Base();
            p.Rig = new Vector3(LyingShift * scale, LyingLift * scale, 0);
            p.RigTurn = 90f;
            p.Chest = new Vector3(1f + 0.03f * (0.5f - 0.5f * MathF.Cos(t * MathF.Tau)), 1f, 1f);
            p.HandL = HangL;
            p.HandR = HangR;
            return p;
        });

        // The quick poses repeat their motion within a longer clip, so a blink comes every few seconds, not every beat.
        var guitar = Make(PlayGuitar, 0.6f, repeats: 5, blinks: [1.7f], pose: t =>
        {
            var p = Base();
            p.Hips += new Vector3(0, -0.025f * (0.5f - 0.5f * Wave(t)), 0);
            p.HeadTurn = 5f * Wave(t, 0.5f);
            p.HandL = new Vector3(-0.66f, 0.34f, 0);
            p.HandR = new Vector3(0.16f, 0.16f - 0.12f * (0.5f + 0.5f * Wave(t)), 0);
            return p;
        });

        var baja = Make(PlayBaja, 0.5f, repeats: 6, blinks: [2.2f], pose: t =>
        {
            var p = Base();
            p.Hips += new Vector3(0, -0.02f * (0.5f - 0.5f * Wave(t, 2)), 0);
            p.HeadTurn = 4f * Wave(t);
            p.HandL = new Vector3(-0.22f, 0.12f + 0.12f * MathF.Max(0, Wave(t)), 0);
            p.HandR = new Vector3(0.22f, 0.12f + 0.12f * MathF.Max(0, -Wave(t)), 0);
            return p;
        });

        var ideal = Make(IdealPosition, 2f, repeats: 2, blinks: [1.4f], pose: t =>
        {
            var p = Breathe(Base(), t, 1.4f);
            p.Hips += new Vector3(0, -0.02f * (0.5f - 0.5f * Wave(t, 2)), 0);
            p.HandL = new Vector3(-0.6f, 0.12f + 0.04f * Wave(t, 2), 0);
            p.HandR = new Vector3(0.6f, 0.12f + 0.04f * Wave(t, 2), 0);
            return p;
        });

        var maracas = Make(ShakeMaracas, 1.2f, repeats: 3, blinks: [2.9f], pose: t =>
        {
            var p = Base();
            p.Hips += new Vector3(0, -0.03f * (0.5f - 0.5f * Wave(t, 2)), 0);
            p.HeadTurn = 6f * Wave(t);
            p.HandL = new Vector3(-0.74f, 0.62f + 0.1f * Wave(t, 2), 0);
            p.HandR = new Vector3(0.74f, 0.62f - 0.1f * Wave(t, 2), 0);
            return p;
        });

        return [standing, sitting, holdLeft, holdRight, lying, guitar, baja, ideal, maracas];
    }

    private const int Samples = 12;

    /// <summary>
    /// A looping clip sampled from a pose that changes with the phase t (0 to 1), the motion played
    /// <paramref name="repeats"/> times over (blinks are in seconds of the whole clip).
    /// </summary>
    private static AnimationClip Make(string name, float length, Func<float, Pose> pose, float[]? blinks = null,
        bool eyesShut = false, int repeats = 1)
    {
        length *= repeats;
        var samples = Samples * repeats;
        var clip = new AnimationClip(name, loop: true, length: length);
        var poses = new Pose[samples + 1];
        var times = new float[samples + 1];
        for (var i = 0; i <= samples; i++)
        {
            times[i] = length * i / samples;
            poses[i] = pose(i % Samples == 0 && i > 0 ? 1f : (float)(i % Samples) / Samples);
        }
        (float, Vector3)[] V(Func<Pose, Vector3> f)
        {
            var k = new (float, Vector3)[poses.Length];
            for (var i = 0; i < poses.Length; i++) k[i] = (times[i], f(poses[i]));
            return k;
        }
        (float, float)[] F(Func<Pose, float> f)
        {
            var k = new (float, float)[poses.Length];
            for (var i = 0; i < poses.Length; i++) k[i] = (times[i], f(poses[i]));
            return k;
        }
        clip.KeyPosition("Rig", V(p => p.Rig));
        clip.KeyRotationZ("Rig", F(p => p.RigTurn));
        clip.KeyPosition("Rig/Hips", V(p => p.Hips));
        clip.KeyScale("Rig/Hips/Torso", V(p => p.Chest));
        clip.KeyPosition("Rig/Hips/Head", V(p => p.Head));
        clip.KeyRotationZ("Rig/Hips/Head", F(p => p.HeadTurn));
        clip.KeyScale("Rig/Hips/ThighL", V(p => new Vector3(1, p.ThighL, 1)));
        clip.KeyScale("Rig/Hips/ThighR", V(p => new Vector3(1, p.ThighR, 1)));
        clip.KeyPosition("Rig/Hips/KneeL", V(p => p.KneeL));
        clip.KeyPosition("Rig/Hips/KneeR", V(p => p.KneeR));
        clip.KeyRotationZ("Rig/Hips/KneeL", F(p => p.KneeTurnL));
        clip.KeyRotationZ("Rig/Hips/KneeR", F(p => p.KneeTurnR));
        clip.KeyPosition("Rig/Hips/HandTargetL", V(p => p.HandL));
        clip.KeyPosition("Rig/Hips/HandTargetR", V(p => p.HandR));

        // Eyes shut while lying, a blink now and then otherwise; the face itself is the character's mood.
        var lids = new List<(float, bool)> { (0f, eyesShut) };
        foreach (var b in blinks ?? [])
        {
            lids.Add((b, true));
            lids.Add((b + 0.14f, eyesShut));
        }
        clip.KeyActive("Rig/Hips/Head/Eyelids", lids.ToArray());
        return clip;
    }
}
