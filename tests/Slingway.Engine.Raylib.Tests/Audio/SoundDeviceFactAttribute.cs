using Slingway.Engine.Raylib.Audio;

namespace Slingway.Engine.Raylib.Tests.Audio;

/// <summary>
/// A test for a machine with a sound output device, or, with <c>present: false</c>, for one without; skipped,
/// with the reason, elsewhere. The device is tried once per test run.
/// </summary>
public sealed class SoundDeviceFactAttribute : FactAttribute
{
    private static readonly Lazy<bool> Available = new(RaylibAudioBackend.CanOpenDevice, LazyThreadSafetyMode.ExecutionAndPublication);

    public SoundDeviceFactAttribute(bool present = true)
    {
        if (Available.Value != present)
            Skip = present
                ? "no sound output device can be opened here (.ci/run points ALSA at its null device)"
                : "a sound output device can be opened here; this checks the fallback without one";
    }
}
