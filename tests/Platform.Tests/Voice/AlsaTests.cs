using System.Runtime.InteropServices;
using Cardroom.Platform.Logging;
using Cardroom.Platform.Voice.Alsa;
using Cardroom.Platform.Voice.Audio;
using Xunit;
using static Cardroom.Platform.Testing.ToneAnalysis;

namespace Cardroom.Platform.Tests.Voice;

/// <summary>
/// The sound-library binding on a machine without a sound card: a private configuration (it includes the system's
/// and adds a "file" PCM over "null" that reads a raw file as its microphone and writes what it plays to another)
/// stands in for the card, and a PCM on a card that is not there stands for the missing device.
/// </summary>
public sealed class AlsaTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "cardroom-alsa-" + Guid.NewGuid().ToString("N"));
    private readonly short[] tone = Tone(600, 200);

    public AlsaTests()
    {
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(In, MemoryMarshal.AsBytes(tone.AsSpan()).ToArray());
        var config = Path.Combine(folder, "asound.conf");
        File.WriteAllText(config, $$"""
            </usr/share/alsa/alsa.conf>
            pcm.voicetest {
                type file
                slave.pcm "null"
                file "{{Out}}"
                infile "{{In}}"
                format "raw"
            }
            pcm.nocard {
                type hw
                card 99
            }
            """);
        // The library reads the process environment, which the runtime's own copy does not reach.
        Assert.Equal(0, setenv("ALSA_CONFIG_PATH", config, 1));
    }

    private string In => Path.Combine(folder, "in.raw");

    private string Out => Path.Combine(folder, "out.raw");

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Capture_reads_the_configured_device_and_playback_writes_it()
    {
        using (var capture = AlsaPcm.Open("voicetest", capture: true))
        {
            var frame = new short[VoiceFormat.FrameSamples];
            capture.Read(frame);
            Assert.Equal(tone[..VoiceFormat.FrameSamples], frame);
        }
        using (var playback = AlsaPcm.Open("voicetest", capture: false))
            for (var at = 0; at < tone.Length; at += VoiceFormat.FrameSamples)
                playback.Write(tone.AsSpan(at, VoiceFormat.FrameSamples));
        var written = MemoryMarshal.Cast<byte, short>(File.ReadAllBytes(Out)).ToArray();
        Assert.Equal(tone, written[..tone.Length]);
    }

    [Fact]
    public void A_device_that_is_not_there_gives_null_devices_and_one_log_line()
    {
        Assert.Throws<AlsaException>(() => AlsaPcm.Open("nocard", capture: false));
        var log = new LogStream();
        var lines = new List<string>();
        log.LineLogged += e => lines.Add(e.Message);
        var (capture, playback) = VoiceDevices.Open(log, captureName: "nocard", playbackName: "nocard");
        log.Deliver();
        Assert.IsType<NullCapture>(capture);
        Assert.IsType<NullPlayback>(playback);
        var voiceLines = lines.Where(l => l.StartsWith("Voice:", StringComparison.Ordinal)).ToList();
        Assert.Single(voiceLines);
        Assert.Contains("nocard", voiceLines[0]);
    }

    [Fact]
    public void A_microphone_file_stands_in_for_the_capture_device()
    {
        var wav = Path.Combine(folder, "mic.wav");
        File.WriteAllBytes(wav, WavCapture.Write(tone));
        var (capture, playback) = VoiceDevices.Open(new LogStream(), wavMicrophone: wav, playbackName: "voicetest");
        using (capture)
        using (playback)
        {
            Assert.IsType<WavCapture>(capture);
            Assert.IsType<AlsaPcm>(playback);
        }
    }

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int setenv(string name, string value, int overwrite);
}
