using System.Numerics;
using System.Runtime.CompilerServices;
using Rockfall.Platform.Audio;
using Rockfall.Platform.Scenes;

namespace Rockfall.Game.Audio;

/// <summary>Fire-and-forget sounds: each call gets its own short-lived sound object, so sounds overlap.</summary>
public sealed class SoundManager : Component
{
    public float volume = 1f;
    public float spatialBlend;
    public float pitch = 1f;
    public float pan;
    public List<SceneObject> soundPlayerChilds = new();

    protected override void Create() => soundPlayerChilds = new List<SceneObject>();

    /// <summary>Plays the clip once at <paramref name="position"/> with the current volume, blend, pitch and pan.</summary>
    public void OneShotSound(AudioClip audioClip, Vector3 position)
    {
        var o = Clone(OneShotTemplate(Scene), position, Quaternion.Identity);
        soundPlayerChilds.Add(o);
        var source = o.Get<AudioSource>()!;
        source.Clip = audioClip;
        source.Volume = volume;
        source.SpatialBlend = spatialBlend;
        source.Pitch = pitch;
        source.Pan = pan;
        source.Play();
    }

    // One reusable template of a sound object per scene: a shot or a hit many times a second then makes no new
    // objects, it wakes one that finished.
    private static readonly ConditionalWeakTable<Scene, SceneObject> Templates = new();

    private static SceneObject OneShotTemplate(Scene scene)
    {
        if (Templates.TryGetValue(scene, out var template)) return template;
        template = scene.Template("One Time Sound");
        template.Reusable = true;
        template.Add<AudioSource>();
        Templates.Add(scene, template);
        return template;
    }

    protected override void Frame()
    {
        for (var i = soundPlayerChilds.Count - 1; i >= 0; i--)
        {
            var o = soundPlayerChilds[i];
            var source = o.Get<AudioSource>();
            if (source != null && source.IsPlaying && !o.IsDestroyed) continue;
            Destroy(o);
            soundPlayerChilds.RemoveAt(i);
        }
    }

    protected override void Destroyed()
    {
        // Sounds still playing when their owner goes (a rock that burst mid-thud) finish, then go themselves.
        foreach (var o in soundPlayerChilds)
        {
            var source = o.Get<AudioSource>();
            var left = source is { IsPlaying: true, Clip: { } clip }
                ? (clip.Length - source.PlaybackTime) / MathF.Max(source.Pitch, 0.01f)
                : 0f;
            Destroy(o, left);
        }
        soundPlayerChilds.Clear();
    }
}
