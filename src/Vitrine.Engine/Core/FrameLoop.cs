namespace Vitrine.Engine;

/// <summary>
/// The one place the order of a frame is written:
/// <list type="number">
/// <item>time advances; the frame's touches and keys are sampled; the platform answers the first waiting permission request (a replay's answer, or its policy);</item>
/// <item>scene loads and unloads requested in earlier frames are applied (objects created and enabled, or disabled and destroyed);
/// then the main-thread queue is drained: background operations (downloads, decodes, file writes) publish their
/// progress and those that finished complete;</item>
/// <item>before-first-frame steps of components enabled since the last frame;</item>
/// <item>physics steps at the fixed interval, as many as the accumulated time calls for;</item>
/// <item>per-frame steps: the systems first (the AR device, interface input), then the components;</item>
/// <item>routines whose wait has ended resume; delayed calls run;</item>
/// <item>after-frame steps, then the systems' late work (interface layout);</item>
/// <item>the frame is drawn;</item>
/// <item>routines waiting for the end of the frame resume;</item>
/// <item>objects destroyed during the frame go.</item>
/// </list>
/// </summary>
internal sealed class FrameLoop
{
    private readonly World _world;

    public FrameLoop(World world) => _world = world;

    public void RunFrame(float deltaTime)
    {
        var w = _world;
        var systems = w.Systems;

        w.Time.BeginFrame(deltaTime);                                   // 1
        w.Input.BeginFrame();
        w.Permissions.BeginFrame(w.Input.PermissionAnswer);

        w.Scenes.ApplyDue();                                            // 2
        w.Background.Drain();

        w.Lifecycle.RunFirstFrames();                                   // 3

        int steps = 0;                                                  // 4
        while (w.Time.TryBeginFixedStep(ref steps))
        {
            for (int i = 0; i < systems.Count; i++) Guard(systems[i], "OnPhysicsStep", static (s, world) => s.OnPhysicsStep(world));
            w.Lifecycle.RunPhysicsSteps();
            w.Time.EndFixedStep();
        }

        for (int i = 0; i < systems.Count; i++) Guard(systems[i], "OnFrame", static (s, world) => s.OnFrame(world));   // 5
        w.Lifecycle.RunFrames();

        w.Routines.ResumeWaiting();                                     // 6

        w.Lifecycle.RunAfterFrames();                                   // 7
        for (int i = 0; i < systems.Count; i++) Guard(systems[i], "OnAfterFrame", static (s, world) => s.OnAfterFrame(world));

        if (w.Renderer != null)                                         // 8
        {
            try { w.Renderer.Draw(w); }
            catch (Exception e) { w.Log.Fault(e, w.Renderer, "Draw", "the renderer"); }
        }

        w.Routines.ResumeEndOfFrame();                                  // 9

        w.Lifecycle.FlushDestroys();                                    // 10
    }

    // A system step that throws is logged once and counted after that, like a component's.
    private void Guard(IFrameSystem system, string name, Action<IFrameSystem, World> step)
    {
        try { step(system, _world); }
        catch (Exception e) { _world.Log.Fault(e, system, name, system.GetType().Name); }
    }
}
