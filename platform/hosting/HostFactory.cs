using Rockfall.Platform.Anim;
using Rockfall.Platform.Audio;
using Rockfall.Platform.Fx;
using Rockfall.Platform.Physics;
using Rockfall.Platform.Render;
using Rockfall.Platform.Scenes;
using Rockfall.Platform.Services;
using Rockfall.Platform.Ui;

namespace Rockfall.Platform.Hosting;

/// <summary>Makes hosts with every subsystem of the engine plugged in: the one place that knows them all.</summary>
public static class HostFactory
{
    /// <summary>
    /// A host with physics, the mixer, the interface, the lighting, the outside services, the animators and the
    /// particles, plugged in that order: each frame's parts run in it (physics settles its frame before the mix
    /// advances, the services deliver their callbacks after both).
    /// </summary>
    public static Host Create(HostOptions? options = null, Action<string>? logSink = null)
    {
        var host = new Host(options, logSink);
        host.Plug(new PhysicsWorld(host));
        host.Plug(new Mixer(host));
        host.Plug(new UiSystem(host));
        host.Plug(new Lighting());
        host.Plug(new OutsideServices(host));
        host.Plug(new AnimatorSystem.Registry());
        host.Plug(new ParticleSystem.Registry());
        return host;
    }
}
