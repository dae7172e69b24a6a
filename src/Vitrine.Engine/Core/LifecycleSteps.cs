namespace Vitrine.Engine;

/// <summary>The lifecycle steps of <see cref="Component"/>, as flags: the steps a component type overrides.</summary>
[Flags]
internal enum LifecycleSteps
{
    None = 0,
    OnCreated = 1 << 0,
    OnEnabled = 1 << 1,
    OnFirstFrame = 1 << 2,
    OnPhysicsStep = 1 << 3,
    OnFrame = 1 << 4,
    OnAfterFrame = 1 << 5,
    OnDisabled = 1 << 6,
    OnDestroyed = 1 << 7,
    OnApplicationQuit = 1 << 8,
}
