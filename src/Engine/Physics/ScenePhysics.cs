namespace Menagerie.Engine;

public sealed partial class Scene
{
    /// <summary>The physics world of this scene, made when its first collider or rigid body switches on.</summary>
    internal PhysicsWorld? PhysicsWorld;
}
