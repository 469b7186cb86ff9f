using Slingway.Engine;
using Slingway.Engine.Audio;

namespace Slingway.Game.Audio;

/// <summary>Makes the lone player an ambient layer keeps for itself: no pool takes it back, it stays under its owner.</summary>
internal static class AmbientPlayer
{
    public static SoundSourceItem Create(Component owner, string name)
    {
        var go = owner.Engine.CreateObject(name, owner.Transform);
        var audio = go.AddComponent<AudioSource>();
        audio.PlayOnAwake = false;
        // A first fade-in starts from silence.
        audio.Volume = 0f;
        var item = go.AddComponent<SoundSourceItem>();
        item.Init(static _ => { });
        return item;
    }
}
