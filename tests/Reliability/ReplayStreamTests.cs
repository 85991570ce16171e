/*
 * Tests how replay files are read from and written to streams, with the games themselves made,
 * recorded and replayed by the helpers of ReplayTests. On the reading side, text with altered
 * white space must give the same frames, and a generated stream feeds ReplayReader files at and
 * just over the size limit. On the writing side, a ReplayRecorder sits between a bot and the game
 * and writes to a memory stream that may run full. What is left in the stream is then parsed and,
 * after a failed write, played again to show that the kept part is a true beginning of the game.
 */
using System.Text;
using Holdout.Content;
using Holdout.Content.Maps;
using Holdout.Content.Replays;
using Holdout.Platform;

namespace Holdout.Tests.Reliability;

/// <summary>
/// The replay file as bytes on their way: the reader's line ends and memory, the recorder's writes when
/// the file takes them and when it does not.
/// </summary>
public class ReplayStreamTests
{
    private static readonly MapDefinition Outpost = MapFile.LoadDefault().Map!;

    /// <summary>
    /// The text of a bot game of 20 seconds, 1200 frames, on seed 31; a game that replays it must
    /// be made with the same seed.
    /// </summary>
    private static string Recorded(int seconds = 20) => ReplayTests.Record(ReplayTests.NewGame(31), new Bot(), seconds * 60).Text;

    [Theory]
    [InlineData("crlf")]
    [InlineData("lone cr")]
    [InlineData("bom")]
    [InlineData("spaces")]
    public void Line_ends_a_byte_order_mark_and_spaces_at_the_ends_of_lines_read_as_in_map_files(string how)
    {
        var text = Recorded();
        // The last case indents lines by two spaces or a tab in turn, turns each single space
        // inside into two spaces and a tab, and adds white space at the end. Empty lines stay
        // empty, such as the piece after the last line break.
        var edited = how switch
        {
            "crlf" => text.Replace("\n", "\r\n"),
            "lone cr" => text.Replace("\n", "\r"),
            "bom" => "\uFEFF" + text,
            _ => string.Join('\n', text.Split('\n').Select((l, i) => l.Length == 0 ? l : (i % 2 == 0 ? "  " : "\t") + l.Replace(" ", "  \t") + " \t ")),
        };
        var (header, frames) = ReplayFile.Parse(edited, "edited.replay", out var error);
        Assert.True(header != null, error);
        var (_, original) = ReplayFile.Parse(text, "game.replay", out _);
        Assert.Equal(original!.Count, frames!.Count);
        for (int i = 0; i < frames.Count; i++)
        {
            Assert.Equal(original[i].Delta, frames[i].Delta);
            Assert.Equal(original[i].Sticks, frames[i].Sticks);
            Assert.Equal(original[i].Presses, frames[i].Presses);
        }
        // Equal frames are not the whole proof: both texts are also played, and their state hashes
        // must agree.
        Assert.Equal(ReplayTests.Replay(text, ReplayTests.NewGame(31)), ReplayTests.Replay(edited, ReplayTests.NewGame(31)));
    }

    [Fact]
    public void A_stall_longer_than_a_frame_is_recorded_as_the_longest_frame_and_replays()
    {
        // A window dragged or a machine asleep: one frame of whole seconds among the sixtieths.
        int frame = 0;
        // The delegate is called once per frame, so its own counter gives 3 seconds to the 300th
        // frame and a sixtieth to the others.
        var (text, recorded) = ReplayTests.Record(ReplayTests.NewGame(35), new Bot(), 600, () => ++frame == 300 ? 3f : 1f / 60f);
        // Turning spaces into line breaks puts each token on its own line, so the match has to
        // cover the whole number and not just its first digits. The invariant culture keeps the
        // decimal point a point.
        Assert.Contains($"dt={Clock.MaxFrame.ToString(System.Globalization.CultureInfo.InvariantCulture)}\n", text.Replace(" ", "\n"));
        Assert.Equal(recorded, ReplayTests.Replay(text, ReplayTests.NewGame(35)));
    }

    /// <summary>A replay file that is never on disk: a header, then the same long frame line again and again, to the byte count asked.</summary>
    private sealed class EndlessReplay(long length, string line) : Stream
    {
        private readonly byte[] _head = Encoding.ASCII.GetBytes("holdout-replay 1\nversion x\nmap 00 M\nseed 1\nstart map\nads ready\noptions \nframes\n");
        private readonly byte[] _line = Encoding.ASCII.GetBytes(line + "\n");
        /// <summary>
        /// The stream's whole state: the byte at a position follows from the position alone, so
        /// reading again after moving back gives the same bytes.
        /// </summary>
        private long _at;

        /// <summary>
        /// Fills the buffer piece by piece across the joints between header and lines, and returns
        /// 0 once the length is reached, which tells the reader that the file has ended.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count)
        {
            int n = 0;
            while (n < count && _at < length)
            {
                // Negative inside the header. The header is 79 bytes, so with a line of 8003
                // bytes, line break included, position 8087 gives 8008 here and 8008 % 8003 = 5:
                // the sixth byte of the second line.
                long inBody = _at - _head.Length;
                var from = inBody < 0 ? _head.AsSpan((int)_at) : _line.AsSpan((int)(inBody % _line.Length));
                // The smallest of what is left of this piece, of the buffer and of the file.
                // Inside the loop all three are above zero, so each pass moves on.
                int take = (int)Math.Min(Math.Min(from.Length, count - n), length - _at);
                from[..take].CopyTo(buffer.AsSpan(offset + n));
                n += take;
                _at += take;
            }
            return n;
        }

        public override long Seek(long offset, SeekOrigin origin) => _at = offset;
        public override bool CanRead => true;
        public override bool CanSeek => true;
        public override bool CanWrite => false;
        public override long Length => length;
        public override long Position { get => _at; set => _at = value; }
        public override void Flush() { }
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    [Fact]
    public void A_replay_at_the_size_limit_is_read_frame_by_frame_in_the_memory_of_a_few_frames()
    {
        // Frames a few kilobytes long, to the last byte a replay may hold: held whole, that is hundreds of
        // megabytes of frames; read as they play, a few frames' worth.
        var line = string.Join(' ', Enumerable.Repeat("p:Hud/ButtonPanel/" + new string('R', 2000), 8));
        // A line is 8 tokens of 2018 characters, 7 spaces and a line break: 16152 bytes. About
        // 16,600 of them fit in 256 MiB, which clears the 15,000 asked for below.
        long length = ReplayFile.MaxBytes - ReplayFile.MaxBytes % (line.Length + 1);
        // Measured after a full collection and subtracted later, so that memory already held by
        // the test run is not charged to the reader.
        long baseline = GC.GetTotalMemory(forceFullCollection: true);
        long peak = 0;
        using var reader = ReplayReader.Read(new EndlessReplay(length, line), "big.replay", out var error);
        Assert.True(reader != null, error);
        long frames = 0;
        while (reader!.Next() is { } f)
        {
            Assert.Equal(8, f.Presses.Count);
            // Full collections are slow, so one is made per 1024 frames, about 16 in all. Forcing
            // it leaves garbage out of the figure and counts what is still held.
            if (++frames % 1024 == 0) peak = Math.Max(peak, GC.GetTotalMemory(forceFullCollection: true) - baseline);
        }
        Assert.Equal(reader.FrameCount, frames);
        Assert.True(frames > 15_000, $"{frames} frames");
        // 64 MiB is a quarter of the file's size, so a reader that kept the frames would go over
        // it.
        Assert.True(peak < 64L << 20, $"reading the replay held {peak >> 20} MB");
    }

    [Fact]
    public void A_replay_over_the_size_limit_is_refused_naming_the_limit()
    {
        // One byte past the limit is enough to be refused.
        using var reader = ReplayReader.Read(new EndlessReplay(ReplayFile.MaxBytes + 1L, "p:" + new string('R', 8000)), "huge.replay", out var error);
        Assert.Null(reader);
        Assert.Contains("huge.replay:", error);
        Assert.Contains($"a replay holds at most {ReplayFile.MaxBytes} bytes (256 MiB)", error);
    }

    /// <summary>A file that takes writes until it is full, then throws what the system throws.</summary>
    private sealed class FillingFile(long room, Exception full) : MemoryStream
    {
        /// <summary>
        /// Counts refused writes, so a test can tell whether the recorder tried again after the
        /// first failure.
        /// </summary>
        public int Failures;

        public override void Write(byte[] buffer, int offset, int count)
        {
            // With room for 3000 bytes and 2900 written, a write of 400 puts in 100 and then
            // throws, which leaves a torn line for the recorder to deal with.
            if (Length + count > room)
            {
                // Part of the write goes in before the disk is full, as a real one does.
                base.Write(buffer, offset, (int)Math.Max(0, room - Length));
                Failures++;
                throw full;
            }
            base.Write(buffer, offset, count);
        }

        /// <summary>
        /// Sends span writes through the array overload, so the limit holds whichever of the two is
        /// called.
        /// </summary>
        public override void Write(ReadOnlySpan<byte> buffer) => Write(buffer.ToArray(), 0, buffer.Length);
    }

    /// <summary>
    /// Room for 3000 bytes takes the header and some frames before failing; room for 0 fails on the
    /// first byte, before there is a header to keep.
    /// </summary>
    public static TheoryData<string, long> FullFiles => new()
    {
        { "disk full", 3000 },
        { "too large for the file system", 3000 },
        { "no writes taken", 3000 },
        { "disk full", 0 },
    };

    [Theory]
    [MemberData(nameof(FullFiles))]
    public void A_write_that_fails_cuts_the_recording_at_its_last_whole_frame_and_never_stops_the_game(string how, long room)
    {
        // Just the first of these is an IOException, so a recorder that caught nothing else would
        // let the other two stop the game.
        Exception full = how switch
        {
            "disk full" => new IOException("No space left on device"),
            "too large for the file system" => new ArgumentOutOfRangeException("value", "Specified file length was too large for the file system."),
            _ => new UnauthorizedAccessException("the file takes no writes"),
        };
        var file = new FillingFile(room, full);
        var rt = ReplayTests.NewGame(32);
        var rec = new ReplayRecorder(rt, file, ReplayHeader.For(Outpost, new GameOptions(), rt.Random.Seed, ""), new Bot());
        rt.InputFeed = rec;
        var hashes = ReplayTests.Play(rt, 60 * 30);   // no error in the game's log
        rec.Dispose();

        Assert.Equal(1, file.Failures);   // tried once, then the recording stops
        Assert.Contains(full.Message, rec.Cut);
        var text = Encoding.UTF8.GetString(file.ToArray());
        if (room == 0)
        {
            Assert.Equal(0, rec.CutAt);
            Assert.Equal("", text);   // an empty file, free for the next recording
            return;
        }
        // The failing write left part of its bytes behind, so ending on a line break shows that
        // the torn tail was taken off again.
        Assert.EndsWith("\n", text);
        var (header, frames) = ReplayFile.Parse(text, "cut.replay", out var error);
        Assert.True(header != null, error);
        Assert.Equal(rec.CutAt, frames!.Count);
        // The upper bound is one less than the 1800 frames played: the cut must fall inside the
        // game.
        Assert.InRange(rec.CutAt, 1, 60 * 30 - 1);
        var replayed = ReplayTests.Replay(text, ReplayTests.NewGame(32));
        // The game went on after the cut, so the replay gives fewer hashes and is compared with as
        // many from the start.
        Assert.Equal(hashes.Take(replayed.Count), replayed);
    }

    [Fact]
    public void A_recording_that_reaches_the_size_limit_ends_there_whole()
    {
        var file = new MemoryStream();
        var rt = ReplayTests.NewGame(33);
        var rec = new ReplayRecorder(rt, file, ReplayHeader.For(Outpost, new GameOptions(), rt.Random.Seed, ""), new Bot(), maxBytes: 6000);
        rt.InputFeed = rec;
        ReplayTests.Play(rt, 60 * 30);
        rec.Dispose();

        var bytes = file.ToArray();
        // The lower bound shows that the recorder used most of its room and did not give up early.
        Assert.InRange(bytes.Length, 5000, 6000);
        Assert.Contains("the most a replay may hold (6000 bytes)", rec.Cut);
        var text = Encoding.UTF8.GetString(bytes);
        // The end line counts towards the limit too, so the recorder has to stop taking frames
        // while there is still room for it.
        Assert.EndsWith($"end {rec.CutAt}\n", text);
        var (header, frames) = ReplayFile.Parse(text, "full.replay", out var error);
        Assert.True(header != null, error);
        Assert.Equal(rec.CutAt, frames!.Count);
    }

    [Fact]
    public void The_file_holds_every_frame_but_those_of_the_last_half_second_at_any_moment()
    {
        var file = new MemoryStream();
        var rt = ReplayTests.NewGame(34);
        var rec = new ReplayRecorder(rt, file, ReplayHeader.For(Outpost, new GameOptions(), rt.Random.Seed, ""), new Bot());
        rt.InputFeed = rec;
        for (int frame = 1; frame <= 600; frame++)
        {
            // The recorder is still open when the stream is parsed below, so frames it has not yet
            // written are missing from the text.
            rt.Step(1f / 60f);
            // What a game killed now would leave behind.
            var (header, frames) = ReplayFile.Parse(Encoding.UTF8.GetString(file.ToArray()), "now.replay", out var error);
            Assert.True(header != null, error);
            // At frame 100 the file must hold 70 to 100 frames. Up to frame 30 it may hold none,
            // but the header must be there from the first step.
            Assert.InRange(frames!.Count, frame - 30, frame);
        }
    }
}
