/*
 * Finds an image's pixel size from its leading bytes, telling PNG from JPEG by signature and not
 * by file extension. The path overload opens the file and hands it to the stream overload, which
 * takes up to 24 bytes and passes them to TryPng or TryJpeg. Those bytes settle a PNG, while a
 * JPEG is walked segment by segment through ByteReader, which replays the bytes already taken
 * before it goes on with the stream. An unrecognised or cut-off header gives false with both sizes
 * 0.
 */
using System.Buffers.Binary;

namespace Kerbside.Engine.Platform;

/// <summary>Width and height of a PNG or JPEG from its first bytes, without decoding the image.</summary>
public static class ImageHeader
{
    static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    // JPEG metadata (thumbnails, colour profiles) sits before the frame header; do not read forever.
    const long JpegSearchLimit = 4 * 1024 * 1024;

    public static bool TryReadSize(string path, out int width, out int height)
    {
        width = height = 0;
        try
        {
            using var stream = File.OpenRead(path);
            return TryReadSize(stream, out width, out height);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Reads from the stream's current position and leaves the stream open; read errors reach the
    /// caller, since only the path overload catches them.
    /// </summary>
    public static bool TryReadSize(Stream stream, out int width, out int height)
    {
        width = height = 0;
        // 24 bytes reach exactly to the end of a PNG's height: signature 8, chunk length 4, type
        // 4, width 4, height 4.
        Span<byte> start = stackalloc byte[24];
        int got = ReadUpTo(stream, start);
        if (got >= 24 && start[..8].SequenceEqual(PngSignature)) return TryPng(start, out width, out height);
        if (got >= 2 && start[0] == 0xFF && start[1] == 0xD8) return TryJpeg(stream, start[2..got], out width, out height);
        return false;
    }

    static bool TryPng(ReadOnlySpan<byte> start, out int width, out int height)
    {
        width = height = 0;
        // The first chunk must be IHDR: length 13, then the type, then width and height, big-endian.
        if (BinaryPrimitives.ReadUInt32BigEndian(start[8..]) != 13 || !start[12..16].SequenceEqual("IHDR"u8)) return false;
        uint w = BinaryPrimitives.ReadUInt32BigEndian(start[16..]);
        uint h = BinaryPrimitives.ReadUInt32BigEndian(start[20..]);
        // PNG sizes are unsigned, so the upper bound keeps the casts below from turning negative.
        if (w == 0 || h == 0 || w > int.MaxValue || h > int.MaxValue) return false;
        width = (int)w;
        height = (int)h;
        return true;
    }

    static bool TryJpeg(Stream stream, ReadOnlySpan<byte> alreadyRead, out int width, out int height)
    {
        width = height = 0;
        var reader = new ByteReader(stream, alreadyRead);
        // Position counts from just after the two opening bytes. The limit is tested only between
        // segments, so one begun below it is still finished.
        while (reader.Position < JpegSearchLimit)
        {
            if (reader.Next() != 0xFF) return false;
            int marker = reader.Next();
            while (marker == 0xFF) marker = reader.Next();   // fill bytes
            if (marker < 0) return false;
            if (marker == 0xD8 || marker == 0x01 || (marker >= 0xD0 && marker <= 0xD7)) continue;   // no length
            if (marker == 0xD9 || marker == 0xDA) return false;   // image data or end before a frame header
            // The length includes its own two bytes, so 2 means an empty segment; the -1 of an
            // ended stream fails the same test.
            int length = reader.Word();
            if (length < 2) return false;
            if (IsFrameHeader(marker))
            {
                // 7 covers length 2, precision 1, height 2 and width 2; height comes first.
                if (length < 7 || reader.Next() < 0) return false;   // sample precision
                int h = reader.Word();
                int w = reader.Word();
                if (w <= 0 || h <= 0) return false;
                width = w;
                height = h;
                return true;
            }
            if (!reader.Skip(length - 2)) return false;
        }
        return false;
    }

    // SOF0 … SOF15, except DHT (C4), JPG (C8) and DAC (CC), which share the range.
    static bool IsFrameHeader(int marker) => marker >= 0xC0 && marker <= 0xCF && marker != 0xC4 && marker != 0xC8 && marker != 0xCC;

    /// <summary>
    /// A stream may return fewer bytes than asked for before its end, so this loops until the span
    /// is full or a read gives 0.
    /// </summary>
    static int ReadUpTo(Stream stream, Span<byte> into)
    {
        int total = 0;
        while (total < into.Length)
        {
            int n = stream.Read(into[total..]);
            if (n == 0) break;
            total += n;
        }
        return total;
    }

    /// <summary>Bytes already read first, then the stream; -1 at the end.</summary>
    ref struct ByteReader(Stream stream, ReadOnlySpan<byte> head)
    {
        readonly ReadOnlySpan<byte> head = head;
        int headAt;

        public long Position { get; private set; }

        public int Next()
        {
            int b = headAt < head.Length ? head[headAt++] : stream.ReadByte();
            if (b >= 0) Position++;
            return b;
        }

        public int Word()
        {
            int hi = Next();
            int lo = Next();
            // Big-endian: 0x01 then 0x90 gives 400. Real values run from 0 to 65535, so -1 is
            // unambiguous.
            return hi < 0 || lo < 0 ? -1 : (hi << 8) | lo;
        }

        public bool Skip(int count)
        {
            // The stream already stands past the head bytes, so they must be used up before
            // seeking. With 22 head bytes, a first segment of length 16 uses 4 for marker and
            // length, then skips 14 here without touching the stream.
            for (; count > 0 && headAt < head.Length; count--) Next();
            if (count == 0) return true;
            if (stream.CanSeek)
            {
                // Seeking beyond the end of a file does not fail by itself, so a cut-off segment
                // has to be caught here.
                if (stream.Position + count > stream.Length) return false;
                stream.Seek(count, SeekOrigin.Current);
                Position += count;
                return true;
            }
            for (; count > 0; count--)
                if (Next() < 0) return false;
            return true;
        }
    }
}
