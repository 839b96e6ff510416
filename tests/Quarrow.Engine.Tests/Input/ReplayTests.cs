/*
 * Proves that a recorded session, replayed into a fresh simulation, ends in the same state as the
 * live run. Live plays a fixed script over the Arena scene for 120 frames while recording, and
 * Replayed feeds the recording to a new runner with the same scene. Both sum up their run through
 * State, and the tests compare those strings. The scene makes its outcome depend on random draws,
 * sound length, touches, time scale and application pauses, so that losing one of them from the
 * recording shows.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Quarrow.Engine.Audio;
using Quarrow.Engine.Content;
using Quarrow.Engine.Headless;
using Quarrow.Engine.Input;
using Quarrow.Engine.Input.Recording;

namespace Quarrow.Engine.Tests.Input;

public class ReplayTests
{
    /// <summary>Walks by the axes, shoots on "Fire" with random spread and pitch, freezes the game on "Pause".</summary>
    private sealed class Pilot : Component
    {
        public GameObject? Bullet;
        public AudioSource? Gun;
        public int Shots;
        public int SilentShots;
        public readonly StringBuilder Journal = new();

        protected internal override void OnPhysicsStep()
        {
            var input = Simulation.Input();
            Transform.Position += new Vector3(input.GetAxisRaw("Horizontal"), input.GetAxisRaw("Vertical"), 0) * 6f * Time.DeltaTime;
        }

        /// <summary>
        /// Acts on edges, so a button held for several frames fires one shot. It still runs while
        /// the time scale is 0, which lets the game be unfrozen here and lets shot 4 be fired at
        /// frame 45, during the freeze from frame 40 to 50.
        /// </summary>
        protected internal override void OnFrame()
        {
            var input = Simulation.Input();
            if (input.GetButtonDown("Fire"))
            {
                Shots++;
                var spread = Random.InsideUnitCircle * 0.3f;
                Spawn(Bullet!, Transform.Position + new Vector3(spread, 0), Random.Range(-10f, 10f));
                // Whether the last shot still sounds decides whether the generator is drawn from again.
                if (Gun!.IsPlaying) SilentShots++;
                else
                {
                    Gun.Pitch = Random.Range(0.8f, 1.2f);
                    Gun.Play();
                }
            }
            if (input.GetButtonDown("Pause")) Time.TimeScale = Time.TimeScale == 0f ? 1f : 0f;
            if (input.GetKeyDown(Key.Space)) Journal.Append(CultureInfo.InvariantCulture, $"space@{Time.FrameCount} ");
        }

        protected internal override void OnApplicationPause(bool paused) => Journal.Append(CultureInfo.InvariantCulture, $"{(paused ? "pause" : "resume")}@{Time.FrameCount} ");
    }

    private sealed class Flight : Component
    {
        protected internal override void OnFirstFrame() => Destroy(GameObject, 1.5f);
        protected internal override void OnPhysicsStep() => Transform.Position += Transform.Right * 10f * Time.DeltaTime;
    }

    /// <summary>An on-screen "Fire" button in the lower right: pressed by a finger that comes down inside it.</summary>
    private sealed class FireButton : Component
    {
        /// <summary>
        /// The finger that pressed the button, or -1 while there is none.
        /// </summary>
        private int finger = -1;

        protected internal override void OnFrame()
        {
            var input = Simulation.Input();
            for (var i = 0; i < input.TouchCount; i++)
            {
                var t = input.GetTouch(i);
                if (t.Phase == TouchPhase.Began && t.Position.X > 1600 && t.Position.Y < 300)
                {
                    finger = t.FingerId;
                    input.PressOnScreenButton("Fire");
                }
                else if (t.FingerId == finger && t.Phase is TouchPhase.Ended or TouchPhase.Canceled)
                {
                    finger = -1;
                    input.ReleaseOnScreenButton("Fire");
                }
            }
        }
    }

    /// <summary>
    /// The bullet is only a template for Spawn and is built without the simulation, while the pilot
    /// and the screen are created in it.
    /// </summary>
    private static void Arena(Simulation sim)
    {
        var bullet = new GameObject("bullet");
        bullet.AddComponent<Flight>();
        var pilot = sim.CreateObject("pilot").AddComponent<Pilot>();
        pilot.Bullet = bullet;
        pilot.Gun = pilot.GameObject.AddComponent<AudioSource>();
        pilot.Gun.Clip = new AudioClip("shot", 0.2f);
        sim.CreateObject("screen").AddComponent<FireButton>();
    }

    /// <summary>
    /// Fires seven shots: at frames 10, 12, 45, 80, 82 and 90 by the button, and once through
    /// finger 0, which lands on the on-screen button at frame 25. The hold from frame 12 counts
    /// once.
    /// </summary>
    private static void Script(ScriptedInputSource s) => s
        .SetControllers("Keyboard").SetAxis("Horizontal", 1f)
        .At(10, x => x.Tap("Fire"))
        .At(12, x => x.Hold("Fire", 5))
        .At(20, x => x.SetAxis("Vertical", -0.5f).SetAxis("Horizontal", 0.25f))
        .At(25, x => x.TouchDown(0, new Vector2(1700, 100)))
        .At(27, x => x.TouchDown(1, new Vector2(100, 100)).TouchMove(0, new Vector2(1710, 90)))
        .At(30, x => x.TouchUp(0))
        .At(32, x => x.TouchUp(1))
        .At(40, x => x.Tap("Pause"))
        .At(45, x => x.Tap("Fire").TapKey(Key.Space))
        .At(50, x => x.Tap("Pause"))
        .At(80, x => x.Tap("Fire"))
        .At(82, x => x.Tap("Fire"))
        .At(90, x => x.Tap("Fire").SetAxis("Horizontal", -1f))
        .At(100, x => x.PressKey(Key.Space))
        .At(110, x => x.ReleaseKey(Key.Space));

    /// <summary>
    /// Floats are written so that they read back exactly, which makes the smallest drift visible.
    /// Bullets fired from frame 80 on are at most 40 frames of 1/60 s old at the end, less than
    /// their 1.5 s of life, so they are still there to compare.
    /// </summary>
    private static string State(HeadlessRunner run)
    {
        var sim = run.Simulation;
        var pilot = run.Find<Pilot>();
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"frame {sim.Time.FrameCount} time {sim.Time.Time:R} real {sim.Time.UnscaledTime:R} scale {sim.Time.TimeScale}\n");
        sb.Append(CultureInfo.InvariantCulture, $"pilot {pilot.Transform.Position.X:R},{pilot.Transform.Position.Y:R} shots {pilot.Shots} silent {pilot.SilentShots} gun {pilot.Gun!.IsPlaying} pitch {pilot.Gun.Pitch:R}\n");
        foreach (var o in sim.AllObjects().Where(o => o.Name.StartsWith("bullet", StringComparison.Ordinal)))
            sb.Append(CultureInfo.InvariantCulture, $"bullet {o.Transform.Position.X:R},{o.Transform.Position.Y:R} {o.Transform.Rotation:R}\n");
        sb.Append(pilot.Journal).Append('\n');
        // The next number gives away any difference in the seed or in how many draws were made.
        // Reading it draws from the generator, so State belongs after the last frame.
        sb.Append(CultureInfo.InvariantCulture, $"next random {sim.Random.NextUInt()}");
        return sb.ToString();
    }

    private static (string Recording, string State) Live(ulong seed)
    {
        using var run = new HeadlessRunner(seed: seed);
        run.Load("Arena", Arena);
        Script(run.Input);
        var text = new StringWriter { NewLine = "\n" };
        using (run.Record(text, "Arena"))
        {
            for (var f = 1; f <= 120; f++)
            {
                // Called before frame 61 is stepped, so the pilot's journal still notes frame 60,
                // while the recording puts both in frame 61.
                if (f == 61)
                {
                    run.Simulation.ApplicationPause(true);
                    run.Simulation.ApplicationPause(false);
                }
                // Shortens the frames, so the shots at 80 and 90 lie about 0.17 s apart instead of
                // 0.33 s, and shot 7 falls within the 0.2 s sound started by shot 5.
                if (f == 70) run.FrameSeconds = 1f / 60f;
                run.Step(1);
            }
        }
        return (text.ToString(), State(run));
    }

    /// <summary>
    /// Runs a replay to its end and returns the state. No seed is handed over, so it has to come
    /// from the recording, as does the scene name, which must be set. The same object comes in
    /// twice so that the runner can be checked to read from that very source.
    /// </summary>
    private static string Replayed(IInputSource replaySource, ReplayInputSource replay)
    {
        using var run = HeadlessRunner.ForReplay(replay);
        run.Load(replay.Header.Scene!, Arena);
        Assert.Equal(120, run.StepReplay());
        Assert.Same(replaySource, run.InputModule.Source);
        return State(run);
    }

    [Fact]
    public void A_recorded_session_replays_to_the_same_state()
    {
        var (recording, live) = Live(seed: 9);
        // The session did what it was meant to: walked, shot from keys and the screen, froze, lost the focus.
        Assert.Contains("shots 7 ", live, StringComparison.Ordinal);
        Assert.Contains("space@45 pause@60 resume@60 space@100", live, StringComparison.Ordinal);
        // Shots 2, 6 and 7 came while the one before still sounded: the real-time sound length steered the game.
        Assert.Contains("silent 3 ", live, StringComparison.Ordinal);

        // The recording is replayed once through a reader over the text and once from frames
        // parsed beforehand, and both ways must end in the live state.
        var streamed = new ReplayInputSource(new InputRecordingReader(new StringReader(recording)));
        Assert.Equal(live, Replayed(streamed, streamed));
        var inMemory = new ReplayInputSource(InputRecording.Parse(recording));
        Assert.Equal(live, Replayed(inMemory, inMemory));
    }

    /// <summary>
    /// Guards the test above: if State missed these differences, equal states would prove nothing.
    /// Each part changes one thing in the text, first the seed, then the pause and resume.
    /// </summary>
    [Fact]
    public void A_replay_differs_when_the_recording_differs()
    {
        var (recording, live) = Live(seed: 9);
        var otherSeed = recording.Replace("seed 9\n", "seed 10\n", StringComparison.Ordinal);
        var r1 = new ReplayInputSource(InputRecording.Parse(otherSeed));
        Assert.NotEqual(live, Replayed(r1, r1));
        // Without the application's pause and resume the pilot's journal misses them.
        var noPause = recording.Replace("pause\nresume\n", "", StringComparison.Ordinal);
        // Makes sure that the edit really removed something, so that the difference below comes
        // from the missing lines. The match is case-sensitive and leaves the taps of the "Pause"
        // button alone.
        Assert.NotEqual(recording, noPause);
        var r2 = new ReplayInputSource(InputRecording.Parse(noPause));
        Assert.NotEqual(live, Replayed(r2, r2));
    }
}
