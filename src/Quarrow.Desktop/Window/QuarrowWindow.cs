using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Quarrow.Desktop.Audio;
using Quarrow.Desktop.Diagnostics;
using Quarrow.Desktop.Drawing;
using Quarrow.Desktop.Input;
using Quarrow.Desktop.Sharing;
using Quarrow.Desktop.Sponsor;
using Quarrow.Desktop.Startup;
using Quarrow.Desktop.Timing;
using Quarrow.Engine;

namespace Quarrow.Desktop.Window;

/// <summary>
/// The game's window: steps the simulation at the game's own frame rate, draws the world at the virtual resolution
/// scaled by a whole factor with the interface on top, feeds the devices in and the sound out, and turns focus and
/// closing into the application's pause and quit.
/// </summary>
internal sealed class QuarrowWindow : Microsoft.Xna.Framework.Game
{
    /// <summary>Window frames a second at most while vertical sync is off.</summary>
    public const int MaxDrawRate = 240;

    private readonly GameSession session;
    private readonly GraphicsDeviceManager graphics;
    private readonly FrameClock clock = new();
    private readonly System.Diagnostics.Stopwatch realTime = System.Diagnostics.Stopwatch.StartNew();
    private TimeSpan lastUpdate;
    private readonly FocusGate focus;
    private readonly DisplayMode display;
    private readonly LoadingJob loading = new();
    private readonly SceneLoading sceneLoad = new();
    private readonly string startScene;
    private readonly KeyLatch keys;
    private readonly DeviceInputSource devices;
    private readonly FrameStats stats = new();
    private readonly DrawReport? report;
    private readonly SponsorPresenter? sponsor;
    private FrameRenderer? renderer;
    private ScreenLayout layout;
    private int framesRun;
    private bool finishing;
    private bool screenshotTaken;
    private bool stopping;
    private readonly bool startFullScreen;
    private List<string>? noticeTexts;
    private readonly Driving.DriveScript? drive;
    private Func<float, float, System.Numerics.Vector2?>? fingerToScreen;

    public QuarrowWindow(GameSession session, string startScene, SoundOutput sound, KeyLatch keys, DeviceInputSource devices, SponsorPresenter? sponsor = null)
    {
        this.session = session;
        this.sponsor = sponsor;
        this.startScene = startScene;
        this.keys = keys;
        this.devices = devices;
        graphics = new GraphicsDeviceManager(this)
        {
            HardwareModeSwitch = false,
            SynchronizeWithVerticalRetrace = true,
            PreferMultiSampling = false,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        var size = session.Options.WindowSize ?? StoredSize(session);
        graphics.PreferredBackBufferWidth = size.Width;
        graphics.PreferredBackBufferHeight = size.Height;
        startFullScreen = session.Options.FullScreen || (session.Options.WindowSize == null && session.Desktop.FullScreen);
        // Frames are paced by the game's own clock below; the window only draws as often as the display shows.
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = "Quarrow";
        display = new DisplayMode(graphics, Window, session.Desktop, session.Log);
        focus = new FocusGate(session.Simulation, m => sound.Muted = m, session.Desktop.RunInBackground || session.Options.Unattended, callHandlers: !session.Replaying);
        layout = ScreenLayout.For(size.Width, size.Height, session.Desktop.PictureScale);
        if (session.Options.LogPath != null) report = new DrawReport(session.Log);
        if (session.Options.DrivePath is { } script)
        {
            drive = Driving.DriveScript.Load(script, session.Log);
            drive.KeyDown = OnKeyDown;
            drive.KeyUp = keys.Up;
            drive.WindowSize = () => new Point(Window.ClientBounds.Width, Window.ClientBounds.Height);
        }
        session.Simulation.SetService<Quarrow.Game.Screens.IDisplayOptions>(new DisplayOptions(display, session.Desktop));
        // The window builds a scene the game asks for on a worker, drawing the loading screen meanwhile.
        session.Simulation.Scenes.HoldPendingLoads = true;
        sceneLoad.Finished = (name, live, took, frames) => session.Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Loading the scene '{name}': {took.TotalMilliseconds:0} ms, {frames} frames of the loading screen drawn meanwhile{(live ? "" : "; the scene before it goes on")}."));
    }

    /// <summary>
    /// The size kept from the last run, made to fit the screen as it is now: a size the screen cannot show (another
    /// monitor, a hand-edited file) would make the window fail to open at every start.
    /// </summary>
    private static (int Width, int Height) StoredSize(GameSession session)
    {
        var stored = session.Desktop.WindowSize;
        var mode = GraphicsAdapter.DefaultAdapter?.CurrentDisplayMode;
        var screen = mode is { Width: > 0, Height: > 0 } ? (mode.Width, mode.Height) : ((int, int)?)null;
        var fitted = WindowSize.Fit(stored, screen);
        if (fitted != stored)
        {
            var on = screen is { } s ? $"the screen's {s.Item1}x{s.Item2}" : $"the largest window, {WindowSize.MaxSide}x{WindowSize.MaxSide}";
            session.Log.Warning($"The window size {stored.Width}x{stored.Height} kept in {DesktopSettings.FileName} is larger than {on}; the window opens at {fitted.Width}x{fitted.Height}.");
            session.Desktop.WindowSize = fitted;
        }
        return fitted;
    }

    protected override void Initialize()
    {
        // SDL is up once the window exists; a touch screen's fingers come from it.
        devices.Fingers ??= SdlFingers.Watch();
        fingerToScreen = FingerToScreen;
        Window.KeyDown += (_, e) => OnKeyDown(e.Key);
        Window.KeyUp += (_, e) => keys.Up(e.Key);
        Window.ClientSizeChanged += (_, _) => display.WindowResized(Window.ClientBounds);
        Activated += (_, _) =>
        {
            if (!focus.Frozen) return;
            focus.FocusGained();
            session.Log.Info("The window has the focus again: the game goes on.");
        };
        Deactivated += (_, _) =>
        {
            keys.Clear();
            devices.Mouse.Release();
            devices.Fingers?.Release();
            focus.FocusLost();
            if (focus.Frozen) session.Log.Info("The window lost the focus: the game is paused and silent until it comes back.");
        };
        Exiting += (_, _) =>
        {
            sceneLoad.Wait();
            stats.Report(session.Log, framesRun);
            report?.Finish();
            if (renderer != null)
            {
                var (calls, sprites) = renderer.WorldDraws;
                session.Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"The last frame drew the world in {calls} draw calls ({sprites} sprites)."));
            }
            session.Quit();
        };
        base.Initialize();
        if (startFullScreen) display.EnterFullScreen();
    }

    protected override void LoadContent()
    {
        renderer = new FrameRenderer(GraphicsDevice, session.Simulation);
        UpdateLayout();
        var r = renderer;
        session.Simulation.SetService<Quarrow.Engine.Rendering.IScreenReader>(new WindowScreenReader(GraphicsDevice, r, () => layout));
        sponsor?.Attach(GraphicsDevice, r.Textures, r.Fonts);
        if (session.Assets is { } assets)
        {
            r.Fonts.Assets = assets;
            // Decoding began with the content (GameSession.StartWarming); this waits for what is left of it. The music
            // goes on meanwhile: the scene waits only for the tracks it plays.
            loading.AddBackground("art", assets.DecodeAll);
            loading.AddMainThread("icon", () => WindowIcon.Apply(Window.Handle, assets, session.Log));
            loading.AddMainThread("textures", () =>
            {
                r.Textures.Preload(assets.Sprites);
                r.Fonts.For(null);
                session.Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"The sprites and the font are placed on {r.Textures.Atlas.Pages} atlas pages of {SpriteAtlas.PageSize}x{SpriteAtlas.PageSize} ({r.Textures.Count} sprites; the last page {r.Textures.Atlas.LastPageFilled:P0} full)."));
            });
        }
        // The first scene is built on a worker as every later one is, so the loading screen keeps drawing meanwhile.
        PreparedScene? first = null;
        var building = new LoadProgress();
        loading.AddBackground("scene", () => first = session.Simulation.Scenes.Prepare(startScene, building), () => building.Fraction);
        loading.AddMainThread("scene live", () => session.Start(first!));
        loading.StepFinished = (label, took) =>
        {
            session.Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Loading {label}: {took.TotalMilliseconds:0} ms."));
            session.LogCacheOutcomes();
        };
    }

    private void OnKeyDown(Keys key)
    {
        // The controls page waits for a key: this one is the player's answer, not a press for the game.
        if (devices.Editor?.TakeKey(key) ?? false) return;
        var kb = Keyboard.GetState();
        var alt = kb.IsKeyDown(Keys.LeftAlt) || kb.IsKeyDown(Keys.RightAlt);
        if (key == Keys.F11 || (alt && key == Keys.Enter))
        {
            display.ToggleFullScreen();
            return;
        }
        keys.Down(key);
    }

    private void UpdateLayout()
    {
        var pp = GraphicsDevice.PresentationParameters;
        layout = ScreenLayout.For(pp.BackBufferWidth, pp.BackBufferHeight, session.Desktop.PictureScale);
        renderer?.SetScreen(layout);
        // The game's options choose vertical sync; the window follows when they change it.
        var vsync = Quarrow.Engine.Rendering.Display.Of(session.Simulation).VerticalSync;
        if (graphics.SynchronizeWithVerticalRetrace != vsync)
        {
            graphics.SynchronizeWithVerticalRetrace = vsync;
            graphics.ApplyChanges();
            // Without vertical sync the window would draw as fast as the machine allows; it waits to draw at most
            // MaxDrawRate frames a second instead. The game's own frames are paced by its clock either way.
            IsFixedTimeStep = !vsync;
            TargetElapsedTime = TimeSpan.FromSeconds(1.0 / MaxDrawRate);
        }
    }

    protected override void Update(GameTime gameTime)
    {
        if (session.StopRequested() && !stopping)
        {
            // As closing the window: the Exiting handler runs the quit.
            stopping = true;
            Exit();
        }
        UpdateLayout();
        // The window's own times come in whole steps of its update rate (1/240 s without vertical sync, several at
        // once after a slow draw); the clock of the game's frames and of the blend reads the real time instead, so the
        // picture moves on by as much game time as real time passed between two draws.
        var now = realTime.Elapsed;
        var realSeconds = (now - lastUpdate).TotalSeconds;
        lastUpdate = now;
        if (!loading.Done || sceneLoad.Busy) drive?.WhileLoading(session.Simulation);
        if (!loading.Done)
        {
            loading.Pump(TimeSpan.FromMilliseconds(12));
            if (loading.Done) clock.Reset();
            report?.Break();
            base.Update(gameTime);
            return;
        }
        if (sceneLoad.Busy)
        {
            // Real time spent loading is not the game's to catch up.
            clock.Reset();
            report?.Break();
            if (!sceneLoad.TryFinish(session.Simulation.Scenes))
            {
                base.Update(gameTime);
                return;
            }
        }
        if (IsActive || focus.RunInBackground)
        {
            // A script's mouse stands in for the real one, which may sit anywhere on the virtual screen.
            var mouse = Mouse.GetState();
            drive?.WindowUpdated();
            if (drive != null) devices.Mouse.Poll(drive.MouseDown, drive.Mouse.X < 0 ? null : layout.ToScreenSpace(drive.Mouse));
            else devices.Mouse.Poll(mouse.LeftButton == ButtonState.Pressed, layout.ToScreenSpace(mouse.Position));
            if (fingerToScreen != null) devices.Fingers?.Poll(fingerToScreen);
            if (devices.Editor is { } editor)
            {
                Span<GamePadState> pads = stackalloc GamePadState[DeviceInputSource.PadSlots];
                for (var i = 0; i < pads.Length; i++) pads[i] = GamePad.GetState(i);
                editor.PollPads(pads);
            }
        }
        // A sponsor card holds the game behind it, as the advertising screen of a phone does; keys and clicks meant
        // for the card do not reach the game after it.
        var covered = sponsor?.CoversGame ?? false;
        // Its countdown stands still while the game is frozen for the focus: a video no one sees earns nothing.
        sponsor?.Update(focus.Frozen ? 0 : gameTime.ElapsedGameTime.TotalSeconds, IsActive);
        if (covered || (sponsor?.CoversGame ?? false))
        {
            keys.Clear();
            devices.Mouse.Release();
            devices.Fingers?.Release();
        }
        if (focus.Frozen || finishing || covered || (sponsor?.CoversGame ?? false))
        {
            clock.Reset();
            report?.Break();
            base.Update(gameTime);
            return;
        }
        var due = clock.Advance(realSeconds, session.FrameSeconds);
        for (var i = 0; i < due && !finishing && !sceneLoad.Busy; i++) StepFrame();
        base.Update(gameTime);
    }

    private void StepFrame()
    {
        renderer?.BeforeFrame();
        if (drive != null)
        {
            drive.BeforeFrame(session.Simulation);
            if (drive.Finished)
            {
                finishing = true;
                return;
            }
        }
        if (!session.StepFrame())
        {
            finishing = true;
            return;
        }
        keys.FrameConsumed();
        framesRun++;
        if (session.Simulation.Scenes.TakePending() is { } scene) sceneLoad.Start(session.Simulation.Scenes, scene);
        if (session.Options.Frames is { } limit && framesRun >= limit) finishing = true;
    }

    protected override void Draw(GameTime gameTime)
    {
        if (renderer == null) return;
        if (!loading.Done)
        {
            renderer.DrawLoading(layout, loading.ShowsProgress ? loading.Progress : null);
        }
        else if (sceneLoad.Busy)
        {
            renderer.DrawLoading(layout, sceneLoad.ShowsProgress ? sceneLoad.Progress : null);
            sceneLoad.FrameDrawn();
        }
        else
        {
            var blend = DrawBlend;
            renderer.DrawFrame(layout, blend, notices: NoticesShown());
            report?.Drawn(ShownGameTime(blend), ShownGameTime(1f), renderer.FrameDraws, renderer.WorldDraws);
            sponsor?.Draw(layout);
            stats.GameFrameDrawn(session.Log);
        }
        base.Draw(gameTime);
        if (drive?.PendingShot is { } shot && ShowsGame)
        {
            ScreenshotWriter.SaveBackBuffer(GraphicsDevice, shot);
            session.Log.Info($"Drive: picture of frame {framesRun} saved to {Path.GetFullPath(shot)}.");
            drive.PendingShot = null;
        }
        if (finishing && ShowsGame && !screenshotTaken)
        {
            screenshotTaken = true;
            if (session.Options.ScreenshotPath is { } path)
            {
                ScreenshotWriter.SaveBackBuffer(GraphicsDevice, path);
                session.Log.Info($"Screenshot of frame {framesRun} saved to {Path.GetFullPath(path)}.");
            }
            Exit();
        }
    }

    /// <summary>
    /// How far drawing goes from the last simulation frame towards the current one. Between frames the window blends by
    /// the real time that has passed; a replay or a run that saves a screenshot shows each simulation frame as it is,
    /// so the same recording always gives the same picture.
    /// </summary>
    private float DrawBlend => session.Replaying || session.Options.ScreenshotPath != null || drive != null ? 1f : clock.Blend;

    /// <summary>The window shows the game, not a loading screen: a picture asked for waits until it does.</summary>
    private bool ShowsGame => loading.Done && !sceneLoad.Busy;

    /// <summary>The game time a picture drawn at <paramref name="blend"/> shows: between the last two simulation frames.</summary>
    private double ShownGameTime(float blend) => session.Simulation.Time.UnscaledTime - (1f - blend) * session.FrameSeconds;

    private IReadOnlyList<string> NoticesShown()
    {
        if (session.Notices.Count == 0) return [];
        // Counted in the game's own time, so a replay shows them on the same frames.
        if (session.Simulation.Time.UnscaledTime >= NoticeText.ShownSeconds) return [];
        if (noticeTexts == null)
        {
            // The first localized text of a scene would choose the language the same way; a scene without one still
            // speaks the player's language here.
            Quarrow.Game.Localization.Locale.ApplyFirstUseLanguage(session.Simulation);
            noticeTexts = session.Notices.Distinct().Select(NoticeText.Of).ToList();
        }
        return noticeTexts;
    }

    // SDL gives a finger's place across the window from 0 to 1, y down.
    private System.Numerics.Vector2? FingerToScreen(float x, float y)
    {
        var bounds = Window.ClientBounds;
        return layout.ToScreenSpace(new Point((int)MathF.Floor(x * bounds.Width), (int)MathF.Floor(y * bounds.Height)));
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            renderer?.Dispose();
            drive?.Dispose();
            devices.Fingers?.Dispose();
            devices.Fingers = null;
        }
        base.Dispose(disposing);
    }
}
