namespace Quarrow.Engine;

/// <summary>
/// An engine system that takes part in the frame (input, physics, animation, audio, drawing). Each hook runs at its
/// place in the frame order written on <see cref="Component"/>.
/// </summary>
public interface ISimulationModule
{
    /// <summary>Start of the frame: input is sampled here, once, so every handler of the frame sees the same input.</summary>
    void BeginFrame() { }

    /// <summary>One physics step, after the components' physics-step handlers: integrate, then send trigger callbacks.</summary>
    void PhysicsStep(float seconds) { }

    /// <summary>After the every-frame handlers, before timed sequences (animators advance here).</summary>
    void AfterFrameHandlers() { }

    /// <summary>After late handlers and destruction: the place to draw.</summary>
    void Draw() { }

    /// <summary>The last thing in a frame, after end-of-frame waits and any scene load.</summary>
    void EndFrame() { }

    /// <summary>A scene has just been loaded and its objects created.</summary>
    void SceneLoaded(string name) { }

    /// <summary>A live object moved to another parent (or to the top level); its activity is already brought up to date.</summary>
    void ParentChanged(GameObject obj) { }

    /// <summary>The application went to the background (true) or came back (false), before the components hear of it.</summary>
    void ApplicationPause(bool paused) { }
}
