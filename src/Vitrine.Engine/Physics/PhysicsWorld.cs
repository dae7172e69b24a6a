namespace Vitrine.Engine;

/// <summary>Raycasts against the colliders of the loaded scenes.</summary>
public sealed class PhysicsWorld
{
    public PhysicsWorld(World world) { }
}
