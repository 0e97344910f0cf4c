using System.Diagnostics;
using CampusPlay.Desktop.Platform;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

// A bare MonoGame window: it opens at the game's size, clears and presents every frame, and prints when its
// first frame was drawn ("First frame after N ms", from the process's start, as the game logs it).
// --seconds S keeps it open for S seconds, paced as the game paces its frames; with --fixed-step, paced by
// MonoGame's own fixed time step instead. Otherwise it closes after its first frame.
var at = Array.IndexOf(args, "--seconds");
var seconds = at >= 0 && at + 1 < args.Length ? double.Parse(args[at + 1], System.Globalization.CultureInfo.InvariantCulture) : 0;
using var game = new BareWindow.Bare(seconds, fixedStep: args.Contains("--fixed-step"));
game.Run();

namespace BareWindow
{
    internal sealed class Bare : Game
    {
        private readonly double _seconds;
        private readonly Stopwatch _clock = Stopwatch.StartNew();
        private readonly FramePacer? _pacer;
        private bool _drawn;

        public Bare(double seconds, bool fixedStep)
        {
            _seconds = seconds;
            _pacer = fixedStep ? null : new FramePacer(FramePacer.DefaultRate);
            _ = new GraphicsDeviceManager(this)
            {
                PreferredBackBufferWidth = 1280, PreferredBackBufferHeight = 720, SynchronizeWithVerticalRetrace = true,
                GraphicsProfile = GraphicsProfile.HiDef,
            };
            // MonoGame's fixed step is 60 updates a second, waiting out the rest of each frame itself.
            IsFixedTimeStep = fixedStep;
            Window.Title = "Bare";
        }

        protected override void Draw(GameTime gameTime)
        {
            GraphicsDevice.Clear(new Color(0.93f, 0.87f, 0.76f));
            base.Draw(gameTime);
        }

        protected override void EndDraw()
        {
            var before = _clock.Elapsed.TotalSeconds;
            base.EndDraw();
            var after = _clock.Elapsed.TotalSeconds;
            if (!_drawn)
            {
                _drawn = true;
                var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
                Console.Error.WriteLine($"First frame after {since.TotalMilliseconds:0} ms");
            }
            if (_clock.Elapsed.TotalSeconds >= _seconds) Exit();
            var sleep = _pacer?.SleepAfterFrame(after, after - before) ?? 0;
            if (sleep > 0) Thread.Sleep(TimeSpan.FromSeconds(sleep));
        }
    }
}
