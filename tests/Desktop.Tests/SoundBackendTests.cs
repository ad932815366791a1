using Spellstroke.Engine.Audio;
using Spellstroke.Engine.Desktop.Audio;

namespace Spellstroke.Desktop.Tests;

/// <summary>The MonoGame sound backend under a crowd of short sounds, on the device the tests run with.</summary>
public class SoundBackendTests
{
    private static AudioClip Beep(string name) => new(name, 1, 22050, Enumerable.Range(0, 22050).Select(i => (short)(i % 50 * 400)).ToArray());

    [Fact]
    public void A_device_started_ahead_on_a_worker_is_the_one_open_hands_over_and_it_plays()
    {
        var backend = new MonoGameAudioBackend();
        backend.StartDevice();
        backend.StartDevice(); // once is enough; a second call starts nothing more
        Assert.Same(backend, backend.Open());
        if (backend.IsSilent) Assert.Fail("no sound device (the tests run with ALSOFT_DRIVERS=null, which OpenAL always opens)");
        try
        {
            backend.Play(1, Beep("ahead"), 1f, 1f, false);
            Assert.Equal(1, backend.PlayingVoices);
        }
        finally { backend.Close(); }
    }

    [Fact]
    public void A_crowd_of_sounds_is_capped_and_stopped_voices_lend_their_instances_to_the_next()
    {
        var backend = new MonoGameAudioBackend();
        backend.Open();
        if (backend.IsSilent) Assert.Fail("no sound device (the tests run with ALSOFT_DRIVERS=null, which OpenAL always opens)");
        var hit = Beep("hit");
        var other = Beep("other");
        try
        {
            int voice = 1000;
            for (int i = 0; i < MonoGameAudioBackend.MaxVoices + 50; i++) backend.Play(voice++, i % 2 == 0 ? hit : other, 1f, 1f, false);
            Assert.Equal(MonoGameAudioBackend.MaxVoices, backend.PlayingVoices);
            int made = backend.InstancesMade;
            Assert.Equal(MonoGameAudioBackend.MaxVoices, made);

            // a second wave after every voice stopped: as many as the spares hold are reused, none over the cap
            for (int v = 1000; v < voice; v++) backend.Stop(v);
            Assert.Equal(0, backend.PlayingVoices);
            for (int round = 0; round < 3; round++)
            {
                int first = voice;
                for (int i = 0; i < 20; i++) backend.Play(voice++, i % 2 == 0 ? hit : other, 0.5f, 1.5f, round == 1);
                for (int v = first; v < voice; v++) backend.Stop(v);
            }
            Assert.Equal(made, backend.InstancesMade);

            // a voice played again under its own id replaces itself
            backend.Play(7, hit, 1f, 1f, true);
            backend.Play(7, hit, 1f, 1f, false);
            Assert.Equal(1, backend.PlayingVoices);
            backend.SetVolume(7, 0.2f);
            backend.SetPitch(7, 2f);
            backend.Pause(7);
            backend.Resume(7);
            Assert.False(backend.IsSilent);
        }
        finally
        {
            backend.Close();
        }
    }
}
