/*
 * Fills the given registry with built-in component types, each paired with a lambda that makes it,
 * then hands the same registry to the UI components.
 */
using Engine.Audio;
using Engine.Physics;
using Engine.Rendering;

namespace Engine.Content;

/// <summary>The engine's own component types that content may name.</summary>
public static class EngineComponents
{
    public static void Register(ComponentRegistry r)
    {
        // No name is passed, so content must use the bare class name, here "MeshRenderer";
        // renaming the class would break content that names it.
        r.Register(static () => new MeshRenderer());
        r.Register(static () => new Camera());
        r.Register(static () => new Light());
        r.Register(static () => new Animation.Animation());
        r.Register(static () => new BoxCollider());
        r.Register(static () => new SphereCollider());
        r.Register(static () => new Rigidbody());
        r.Register(static () => new AudioSource());
        r.Register(static () => new AudioListener());
        r.Register(static () => new Particles.ParticleSystem());
        UI.UIComponents.Register(r);
    }
}
