/*
 * Times the voice codec on its own first, then runs a server and four voice clients in this same
 * process and measures them while one talks. Run prints what Codec and LoopbackAsync return. The
 * clients' hosts advance only when pumped, so the setup steps go through the helper Run and the
 * longer waits through Pump. Latency comes from pairing the microphone's burst times with the
 * speakers' onset times, which share one clock because all of it is one process; CPU comes from
 * two readings of the thread counters around the measured span.
 */
using System.Diagnostics;
using Cardroom.Platform.Cloud.Remote;
using Cardroom.Platform.Logging;
using Cardroom.Platform.Runtime;
using Cardroom.Platform.Voice;
using Cardroom.Platform.Voice.Audio;
using Cardroom.Server.Hosting;

namespace Cardroom.Bench.Voice;

/// <summary>
/// Voice figures: the codec's time per 20 ms frame; mouth-to-ear latency from a microphone of tone bursts through the
/// relay on loopback to a listener's speaker (p50, p95); and the CPU of the talker's capture thread and of a
/// listener's playback thread while one talks and three listen. The last line is fixed:
/// "voice: latency p50 X ms p95 Y ms, encode E us, decode D us per frame, talker T %, listener L % of a core".
/// </summary>
public static class VoiceBench
{
    public static int Run(string[] args)
    {
        var seconds = 20;
        // The value is consumed together with its option. Anything else, including a zero,
        // negative or missing number, prints the usage and returns 2; a run in which no burst
        // arrived returns 1.
        for (var i = 0; i < args.Length; i++)
            if (args[i] == "--seconds" && i + 1 < args.Length && int.TryParse(args[++i], out var s) && s > 0)
                seconds = s;
            else
            {
                Console.Error.WriteLine("usage: voice [--seconds S]");
                return 2;
            }
        var (encodeUs, decodeUs) = Codec();
        Console.WriteLine($"codec: encode {encodeUs:F0} us, decode {decodeUs:F0} us per 20 ms frame (managed Opus, 24 kbit/s)");
        var (latencies, talker, listener) = LoopbackAsync(seconds).GetAwaiter().GetResult();
        if (latencies.Count == 0)
        {
            Console.Error.WriteLine("voice: no burst arrived");
            return 1;
        }
        latencies.Sort();
        // Relies on the sort above. With 10 latencies, p50 takes index 5 and p95 index 9, the
        // largest; the Min keeps the index in range for a q of 1.
        double P(double q) => latencies[(int)Math.Min(latencies.Count - 1, Math.Floor(q * latencies.Count))];
        Console.WriteLine($"loopback: {latencies.Count} bursts, latency min {latencies[0]:F0} ms, max {latencies[^1]:F0} ms");
        Console.WriteLine($"voice: latency p50 {P(0.5):F0} ms p95 {P(0.95):F0} ms, encode {encodeUs:F0} us, decode {decodeUs:F0} us per frame, talker {talker:F1} %, listener {listener:F1} % of a core");
        return 0;
    }

    private static (double EncodeUs, double DecodeUs) Codec()
    {
        const int frames = 1500;
        var random = new Random(7);
        var signal = new short[frames * VoiceFormat.FrameSamples];
        for (var i = 0; i < signal.Length; i++)
            signal[i] = (short)(6000 * Math.Sin(2 * Math.PI * (200 + 300 * Math.Sin(i / 20000.0)) * i / 48000) + random.Next(-500, 500));
        var (encoder, decoder) = (new VoiceEncoder(), new VoiceDecoder());
        var packets = new byte[frames][];
        var packet = new byte[VoiceFormat.MaxPacketBytes];
        var output = new short[VoiceFormat.FrameSamples];
        // A warm-up on codecs of their own, so the figures are of compiled code.
        var (warmEncoder, warmDecoder) = (new VoiceEncoder(), new VoiceDecoder());
        for (var f = 0; f < 200; f++)
            warmDecoder.Decode(packet.AsSpan(0, warmEncoder.Encode(signal.AsSpan(f * VoiceFormat.FrameSamples, VoiceFormat.FrameSamples), packet)), output);
        var watch = Stopwatch.StartNew();
        // Slicing the array makes a copy, needed because the one packet buffer is reused for every
        // frame. The packets are decoded later in the same order, as the codec carries state from
        // frame to frame.
        for (var f = 0; f < frames; f++)
            packets[f] = packet[..encoder.Encode(signal.AsSpan(f * VoiceFormat.FrameSamples, VoiceFormat.FrameSamples), packet)];
        var encode = watch.Elapsed.TotalMicroseconds / frames;
        watch.Restart();
        foreach (var p in packets)
            decoder.Decode(p, output);
        return (encode, watch.Elapsed.TotalMicroseconds / frames);
    }

    private static async Task<(List<double> Latencies, double Talker, double Listener)> LoopbackAsync(int seconds)
    {
        await using var server = await GameServerHost.StartAsync(new RealClock());
        var names = new[] { "Ann", "Bo", "Cy", "Di" };
        var logins = new List<GameLogin>();
        var clients = new List<(HostContext Host, RemoteCloudClient Cloud, RelayVoiceService Voice)>();
        var microphone = new BurstCapture();
        var speakers = new List<OnsetPlayback>();
        var log = new LogStream();
        try
        {
            // Set by the first name, who creates the room the others join, so "Ann" must stay
            // first in the list.
            var room = 0;
            foreach (var name in names)
            {
                var key = "key" + name;
                server.Cloud.Documents.Set("Users", key, new Dictionary<string, object?> { ["nm"] = name, ["uNm"] = name.ToUpperInvariant(), ["ADM"] = 0L }, merge: false);
                // The same token serves the game login and the cloud sign-in below.
                var token = server.Tokens.Issue(key);
                var login = await GameLogin.ConnectAsync(server.GameUri, name, token);
                logins.Add(login);
                if (name == "Ann")
                    room = await login.CreateRoomAsync(name);
                else
                    await login.JoinAsync(room);
                var host = new HostContext(new RealClock());
                var cloud = new RemoteCloudClient(new RemoteCloudOptions { Address = server.CloudUri }, host);
                IVoiceAudio audio;
                if (name == "Ann")
                    audio = new VoiceAudioEngine(microphone, new NullPlayback(), log);
                else
                {
                    var speaker = new OnsetPlayback();
                    speakers.Add(speaker);
                    audio = new VoiceAudioEngine(new NullCapture(), speaker, log);
                }
                var voice = new RelayVoiceService(host, cloud, audio);
                clients.Add((host, cloud, voice));
                Run(host, () => cloud.CheckDependenciesAsync());
                Run(host, () => cloud.Auth.SignInAsync(token));
                Run(host, () => voice.StartAsync(new VoiceServiceOptions { Server = server.VoiceUri.ToString() }));
                Run(host, () => voice.LoginAsync(name, []));
                Run(host, () => voice.JoinGroupChannelAsync("room" + room, VoiceChatCapability.TextAndAudio));
            }
            // Measuring starts only once each client sees all four participants, so no listener is
            // still joining while bursts are counted.
            Pump(clients, () => clients.All(c => c.Voice.Participants.Count == names.Length), TimeSpan.FromSeconds(20));
            clients[0].Host.Invoke(() => clients[0].Voice.SetInputMuted(false));
            // Read after the setup, so that the cost of connecting stays out of the figures.
            var before = VoiceThreadTimes();
            var watch = Stopwatch.StartNew();
            Pump(clients, () => watch.Elapsed.TotalSeconds >= seconds, TimeSpan.FromSeconds(seconds + 5));
            // Threads are matched by id. One that started during the span has no earlier reading,
            // and the default tuple then supplies 0 ticks. As an example, 40 ticks over 20 seconds
            // are 400 ms of work, which is 2 % of a core.
            var after = VoiceThreadTimes();
            // Ticks are 10 ms: a tick a second is 1 % of a core.
            var cpu = after.Select(a => (a.Name, Percent: (a.Ticks - before.FirstOrDefault(b => b.Tid == a.Tid).Ticks) / watch.Elapsed.TotalSeconds)).ToList();
            // The busiest capture thread stands for the talker, and 0 is reported if there is
            // none.
            var talker = cpu.Where(c => c.Name == "Voice capture").Select(c => c.Percent).DefaultIfEmpty(0).Max();
            // The three busiest playback threads stand for the three listeners.
            var playbacks = cpu.Where(c => c.Name == "Voice playback").Select(c => c.Percent).OrderByDescending(p => p).Take(3).ToList();
            var listener = playbacks.Count == 0 ? 0 : playbacks.Average();
            var latencies = new List<double>();
            foreach (var speaker in speakers)
                foreach (var ear in speaker.Onsets)
                {
                    // Pairs an onset with the latest burst at or before it: a burst at 5000 ms and
                    // an onset at 5120 ms give 120 ms. An onset with no earlier burst, or a full
                    // period or more after the last one, is left out.
                    var mouth = microphone.Bursts.Where(m => m <= ear).DefaultIfEmpty(long.MinValue).Max();
                    if (mouth != long.MinValue && Stopwatch.GetElapsedTime(mouth, ear).TotalMilliseconds < BurstCapture.PeriodMs)
                        latencies.Add(Stopwatch.GetElapsedTime(mouth, ear).TotalMilliseconds);
                }
            return (latencies, talker, listener);
        }
        finally
        {
            // Each voice service goes before the cloud client it was built on, and all clients
            // before the server, which is disposed when the method's scope ends.
            foreach (var client in clients)
            {
                client.Voice.Dispose();
                client.Cloud.Dispose();
            }
            foreach (var login in logins)
                await login.DisposeAsync();
        }
    }

    private static void Run(HostContext host, Func<Task> start)
    {
        Task task = null!;
        host.Invoke(() => task = start());
        var deadline = Stopwatch.StartNew();
        // Nothing else pumps this host during the wait, so the loop must do it rather than block
        // on the task; work queued to the host would otherwise never run.
        while (!task.IsCompleted)
        {
            if (deadline.Elapsed > TimeSpan.FromSeconds(20))
                throw new TimeoutException("The voice client did not answer.");
            host.Pump();
            Thread.Sleep(1);
        }
        host.Pump();
        // The task is complete, so this does not block; it rethrows a failure as its own
        // exception, not wrapped in an AggregateException.
        task.GetAwaiter().GetResult();
    }

    private static void Pump(List<(HostContext Host, RemoteCloudClient Cloud, RelayVoiceService Voice)> clients, Func<bool> done, TimeSpan limit)
    {
        var deadline = Stopwatch.StartNew();
        while (!done())
        {
            if (deadline.Elapsed > limit)
                throw new TimeoutException("The voice clients did not get there.");
            // All hosts get a turn in each round, since the condition may depend on any of them.
            foreach (var client in clients)
                client.Host.Pump();
            Thread.Sleep(2);
        }
    }

    // The CPU ticks (user and system, in clock ticks of 10 ms) of this process's voice threads, named by the runtime.
    private static List<(int Tid, string Name, long Ticks)> VoiceThreadTimes()
    {
        var list = new List<(int, string, long)>();
        foreach (var task in Directory.GetDirectories("/proc/self/task"))
        {
            // A thread can end between the listing and the reads; it is then skipped.
            try
            {
                var name = File.ReadAllText(Path.Combine(task, "comm")).Trim();
                if (!name.StartsWith("Voice ", StringComparison.Ordinal))
                    continue;
                var stat = File.ReadAllText(Path.Combine(task, "stat"));
                // The thread name stands in parentheses and contains a space, so splitting starts
                // after the last closing one. Index 0 is then the state, the third field of the
                // stat line, and indexes 11 and 12 are fields 14 and 15, user and system time.
                var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                list.Add((int.Parse(Path.GetFileName(task)), name, long.Parse(fields[11]) + long.Parse(fields[12])));
            }
            catch (IOException)
            {
            }
        }
        return list;
    }
}
