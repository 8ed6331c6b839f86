using Engine.Audio;
using Engine.Physics;
using Engine.Rendering;

namespace Engine.Content;

/// <summary>The engine's own component types that content may name.</summary>
public static class EngineComponents
{
    public static void Register(ComponentRegistry r)
    {
        r.Register<MeshRenderer>();
        r.Register<Camera>();
        r.Register<Light>();
        r.Register<Animation.Animation>();
        r.Register<BoxCollider>();
        r.Register<SphereCollider>();
        r.Register<Rigidbody>();
        r.Register<AudioSource>();
        r.Register<AudioListener>();
        r.Register<Particles.ParticleSystem>();
        UI.UIComponents.Register(r);
    }
}
