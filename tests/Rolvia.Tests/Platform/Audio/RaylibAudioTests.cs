using Rolvia.Platform.Logging;
using Rolvia.Desktop.Audio;
using Rolvia.Platform;

namespace Rolvia.Tests.Platform.Audio;

/// <summary>The desktop backend against whatever sound device this machine has (none, on CI).</summary>
public class RaylibAudioTests
{
    [Fact]
    public void Install_uses_the_device_or_runs_silent_saying_so_once()
    {
        using var log = Log.Capture();
        using var host = new HeadlessHost();
        {
            List<string> lines() => log.Lines.Where(l => l.StartsWith("Audio:", StringComparison.Ordinal)).ToList();
            var clip = Signal.Tone(Waveform.Sine, 440, 0.1f, 0.2f).ToClip("Beep");
            bool ok = RaylibAudio.Install(host.Engine);
            var audio = AudioSystem.Of(host.Engine);
            if (ok)
            {
                Assert.True(audio.Backend.IsAudible);
                Assert.Empty(lines());
            }
            else
            {
                Assert.IsType<NullAudioBackend>(audio.Backend);
                Assert.Equal("Audio: no sound device found; the game runs silent.", Assert.Single(lines()));
            }

            // Either way the game goes on: sources play and end on time.
            var s = new SceneObject(host.Engine, "Beeper").AddComponent<AudioSource>();
            s.PlayOnAwake = false;
            s.Clip = clip;
            s.Play();
            host.Frames(5);
            Assert.True(s.IsPlaying);
            host.Frames(5);
            Assert.False(s.IsPlaying);
            // A second install changes nothing and says nothing more.
            int said = lines().Count;
            Assert.Equal(ok, RaylibAudio.Install(host.Engine));
            Assert.Equal(said, lines().Count);
        }
    }
}
