/*
 * Checks that a sink of one JSON record per line survives writes that stop half-way. One test
 * tears a line in the real file, as a killed process would; another uses a stream that fails on
 * demand to see the partial bytes removed.
 */
using System.Text;
using Cardroom.Cloud.Sinks;

namespace Cardroom.Cloud.Tests.Sinks;

public class JsonLinesSinkTests : IDisposable
{
    private readonly TestBackend test = new();

    public void Dispose() => test.Dispose();

    private static Dictionary<string, object?> Record(string name) => new() { ["event"] = name };

    [Fact]
    public void A_record_after_a_line_torn_by_a_killed_write_starts_on_a_line_of_its_own()
    {
        var sink = test.Backend.Analytics;
        sink.Append(Record("first"));
        // No closing quote, brace or line end, so a record simply appended would merge with it and
        // be lost too.
        File.AppendAllText(sink.FilePath, "{\"event\":\"torn");

        sink.Append(Record("after"));

        // The torn line is skipped when reading and does not raise an error.
        Assert.Equal(["first", "after"], sink.ReadAll().Select(r => r.GetProperty("event").GetString()));
    }

    [Fact]
    public void A_write_cut_short_is_cut_back_off_the_file_and_the_next_record_reads()
    {
        using var file = new FailingStream(failAfter: 5);
        // The first write passes whole, though its 17 bytes exceed the limit of 5, and arms the
        // stream for the next.
        file.Write("{\"event\":\"kept\"}\n"u8);

        Assert.Throws<IOException>(() => JsonLinesSink.AppendLine(file, "{\"event\":\"lost\"}\n"u8));
        Assert.Equal("{\"event\":\"kept\"}\n", Encoding.UTF8.GetString(file.ToArray()));

        file.FailAfter = int.MaxValue;
        JsonLinesSink.AppendLine(file, "{\"event\":\"next\"}\n"u8);
        Assert.Equal("{\"event\":\"kept\"}\n{\"event\":\"next\"}\n", Encoding.UTF8.GetString(file.ToArray()));
    }

    [Fact]
    public void The_sink_files_are_readable_by_their_owner_only()
    {
        test.Backend.Crashes.Append(Record("crash"));

        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(test.Backend.Crashes.FilePath));
    }

    /// <summary>A file on a disk that fills up: after <see cref="FailAfter"/> more bytes a write stops half-way.</summary>
    private sealed class FailingStream(int failAfter) : MemoryStream
    {
        private bool armed;

        public int FailAfter { get; set; } = failAfter;

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // The limit is held against each write by itself and is not counted down.
            if (armed && buffer.Length > FailAfter)
            {
                base.Write(buffer[..FailAfter]);
                throw new IOException("No space left on device");
            }
            base.Write(buffer);
            armed = true;
        }

        /// <summary>
        /// Sends single bytes through the check above, which MemoryStream's own WriteByte would
        /// bypass.
        /// </summary>
        public override void WriteByte(byte value) => Write([value]);
    }
}
