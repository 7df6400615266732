namespace Lanesplit.Platform;

/// <summary>Marks an object as a moving body. Colliders under one body never report each other.</summary>
public sealed class RigidBody : Component
{
    public bool UseGravity { get; set; }
}
