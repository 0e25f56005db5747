/*
 * Recovers entries in one pass over bytes held in memory. Rows loads the file and its log, and
 * Reader.Open checks the header and gathers the log's committed pages. TableRoot then searches the
 * schema from page 1 for the kv table, and Walk descends from that root, using Payload to join
 * each entry's bytes and Columns to split them into values. Page is the one way to reach a page,
 * so logged copies take precedence in both walks. Damage is mostly reported as null, zero, false
 * or an empty span, which lets a caller skip one cell or subtree and go on.
 */
using System.Buffers.Binary;
using System.Text;

namespace Kerbside.Engine.Storage;

/// <summary>
/// Reads what can still be read of a damaged store file, straight from SQLite's file format: the
/// kv table's tree is walked from its root, each page that is still there and still looks like
/// one of the tree's pages gives up its entries, and a missing or scribbled page only loses the
/// entries under it. Pages of the log beside the file (its last commits) stand in for the file's
/// own. Only the live tree is read, so nothing deleted or overwritten comes back.
/// </summary>
internal static class StoreSalvage
{
    /// <summary>
    /// 268,435,456 bytes, tested separately for the file and the log, because each is read whole
    /// into memory.
    /// </summary>
    const long LargestFile = 256L << 20;
    /// <summary>
    /// The first byte of a tree page's header gives its kind. The schema is made of table pages (5
    /// and 13), the kv tree of index pages (2 and 10), and each walk refuses the other's kinds.
    /// </summary>
    const byte InteriorIndex = 2, InteriorTable = 5, LeafIndex = 10, LeafTable = 13;

    /// <summary>The readable entries of the store file at <paramref name="path"/> (and its "-wal"); none when nothing can be read.</summary>
    public static Dictionary<string, StoredValue> Rows(string path)
    {
        // A missing or oversized file, or an I/O or permission error on either file, ends at the
        // empty dictionary below, so callers get no null.
        try
        {
            var file = new FileInfo(path);
            if (file.Exists && file.Length <= LargestFile) return Rows(File.ReadAllBytes(path), ReadLog(path + "-wal"));
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return new Dictionary<string, StoredValue>(StringComparer.Ordinal);
    }

    /// <summary>The readable entries of a store file's bytes and its log's.</summary>
    internal static Dictionary<string, StoredValue> Rows(byte[] main, byte[]? log)
    {
        // Ordinal comparison keeps keys apart that differ only in case or that a culture would
        // treat as equal.
        var rows = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
        var reader = Reader.Open(main, log);
        if (reader == null) return rows;
        int root = reader.TableRoot("kv");
        if (root > 0) reader.Walk(root, rows);
        return rows;
    }

    /// <summary>
    /// Null for a missing or oversized log makes Open work from the main file alone.
    /// </summary>
    static byte[]? ReadLog(string path)
    {
        var file = new FileInfo(path);
        return file.Exists && file.Length <= LargestFile ? File.ReadAllBytes(path) : null;
    }

    /// <summary>
    /// Good for one pass only: the visited sets are never cleared, so a second walk would skip
    /// pages already seen.
    /// </summary>
    sealed class Reader
    {
        readonly byte[] main;
        /// <summary>
        /// Page number to its bytes. The segments point into the log array and copy nothing, so
        /// that array must stay unchanged while the reader is in use.
        /// </summary>
        readonly Dictionary<int, ArraySegment<byte>> logged;
        readonly int pageSize;
        /// <summary>
        /// Page size less the reserved bytes at each page's end; the sizes of local and overflow
        /// content are worked out from this, not from pageSize.
        /// </summary>
        readonly int usable;
        readonly Encoding text;
        /// <summary>
        /// A damaged child pointer can lead back to an earlier page; remembering the pages seen
        /// keeps the walk from going round in circles.
        /// </summary>
        readonly HashSet<int> visited = [];
        readonly HashSet<long> schemaVisited = [];

        Reader(byte[] main, Dictionary<int, ArraySegment<byte>> logged, int pageSize, int reserved, Encoding text)
        {
            this.main = main;
            this.logged = logged;
            this.pageSize = pageSize;
            usable = pageSize - reserved;
            this.text = text;
        }

        public static Reader? Open(byte[] main, byte[]? log)
        {
            var logged = new Dictionary<int, ArraySegment<byte>>();
            // The log is read before the header is checked, because its copy of page 1 can supply
            // the header when the main file is shorter than 100 bytes.
            int logPageSize = log != null ? CommittedLogPages(log, logged) : 0;
            ReadOnlySpan<byte> header = main.Length >= 100 ? main.AsSpan(0, 100)
                : logged.TryGetValue(1, out var first) && first.Count >= 100 ? first.AsSpan(0, 100) : default;
            if (header.Length < 100 || !header[..16].SequenceEqual("SQLite format 3\0"u8)) return null;
            int pageSize = BinaryPrimitives.ReadUInt16BigEndian(header[16..]);
            // The field has 16 bits and cannot hold 65536, so the format writes 1 for that size.
            if (pageSize == 1) pageSize = 65536;
            // A power of two shares no bit with the number below it: 4096 & 4095 is 0, while 5000
            // & 4999 is not.
            if (pageSize < 512 || (pageSize & (pageSize - 1)) != 0) return null;
            // Pages of another size cannot stand in for the file's pages, so the log's are dropped
            // and the main file is read alone.
            if (logPageSize != 0 && logPageSize != pageSize) logged.Clear();
            int reserved = header[20];
            // With 512-byte pages this allows at most 32 reserved bytes. It also keeps the divisor
            // usable - 4 in Payload well above zero.
            if (pageSize - reserved < 480) return null;
            Encoding text = BinaryPrimitives.ReadUInt32BigEndian(header[56..]) switch
            {
                2 => Encoding.Unicode,
                3 => Encoding.BigEndianUnicode,
                _ => new UTF8Encoding(false),
            };
            return new Reader(main, logged, pageSize, reserved, text);
        }

        /// <summary>The pages of every commit in the log whose frames check out, the last copy of each; the log's page size.</summary>
        static int CommittedLogPages(byte[] log, Dictionary<int, ArraySegment<byte>> pages)
        {
            if (log.Length < 32) return 0;
            uint magic = BinaryPrimitives.ReadUInt32BigEndian(log);
            if (magic is not (0x377f0682 or 0x377f0683)) return 0;
            // The magic number only decides how the checksum reads its words; the header fields
            // are big-endian in both cases.
            bool bigEndian = magic == 0x377f0683;
            int pageSize = (int)BinaryPrimitives.ReadUInt32BigEndian(log.AsSpan(8));
            if (pageSize < 512 || pageSize > 65536 || (pageSize & (pageSize - 1)) != 0) return 0;
            uint salt1 = BinaryPrimitives.ReadUInt32BigEndian(log.AsSpan(16)), salt2 = BinaryPrimitives.ReadUInt32BigEndian(log.AsSpan(20));
            uint s0 = 0, s1 = 0;
            // The sums run on from the header through every frame, so one bad frame makes all
            // later ones unverifiable. That is why the loop below breaks instead of skipping.
            Checksum(log.AsSpan(0, 24), bigEndian, ref s0, ref s1);
            if (s0 != BinaryPrimitives.ReadUInt32BigEndian(log.AsSpan(24)) || s1 != BinaryPrimitives.ReadUInt32BigEndian(log.AsSpan(28))) return 0;
            // Frames wait here until their commit frame arrives; those still waiting when the loop
            // ends belong to an unfinished commit and are dropped.
            var pending = new List<(int Page, ArraySegment<byte> Data)>();
            // Each frame is a 24-byte header and one page. With 4096-byte pages the frames start
            // at 32, 4152, 8272, and a last frame cut short is not read.
            for (int at = 32; at + 24 + pageSize <= log.Length; at += 24 + pageSize)
            {
                var frame = log.AsSpan(at, 24);
                // Salts that differ from the log header's mark frames left from an earlier use of
                // the log, so reading stops there.
                if (BinaryPrimitives.ReadUInt32BigEndian(frame[8..]) != salt1 || BinaryPrimitives.ReadUInt32BigEndian(frame[12..]) != salt2) break;
                // Only the first 8 header bytes and the page data are summed; the salts and the
                // stored sums are left out.
                Checksum(frame[..8], bigEndian, ref s0, ref s1);
                Checksum(log.AsSpan(at + 24, pageSize), bigEndian, ref s0, ref s1);
                if (s0 != BinaryPrimitives.ReadUInt32BigEndian(frame[16..]) || s1 != BinaryPrimitives.ReadUInt32BigEndian(frame[20..])) break;
                pending.Add(((int)BinaryPrimitives.ReadUInt32BigEndian(frame), new ArraySegment<byte>(log, at + 24, pageSize)));
                // This word is nonzero only on the frame that ends a commit.
                if (BinaryPrimitives.ReadUInt32BigEndian(frame[4..]) == 0) continue;
                foreach (var (page, data) in pending) pages[page] = data;
                pending.Clear();
            }
            return pageSize;
        }

        /// <summary>
        /// Each sum feeds the other, so the order of the words matters, and both wrap at 32 bits.
        /// From 0 and 0, the words 1, 2 give 1 and 3; the same words again give 5 and 10. Callers
        /// pass lengths that are multiples of 8.
        /// </summary>
        static void Checksum(ReadOnlySpan<byte> data, bool bigEndian, ref uint s0, ref uint s1)
        {
            for (int i = 0; i + 8 <= data.Length; i += 8)
            {
                uint a = bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(data[i..]) : BinaryPrimitives.ReadUInt32LittleEndian(data[i..]);
                uint b = bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(data[(i + 4)..]) : BinaryPrimitives.ReadUInt32LittleEndian(data[(i + 4)..]);
                unchecked
                {
                    s0 += a + s1;
                    s1 += b + s0;
                }
            }
        }

        /// <summary>Page <paramref name="number"/> (from 1), or empty when it is not there whole.</summary>
        ReadOnlySpan<byte> Page(long number)
        {
            if (number < 1 || number > int.MaxValue) return default;
            if (logged.TryGetValue((int)number, out var page)) return page;
            // Page 3 of 4096 bytes starts at 8192 and needs a file of at least 12288. The sum is
            // done in long because a damaged page number could overflow an int.
            long start = (number - 1) * pageSize;
            return start + pageSize <= main.Length ? main.AsSpan((int)start, pageSize) : default;
        }

        /// <summary>The root page of the table <paramref name="name"/> from the schema on page 1; 0 when it cannot be read.</summary>
        public int TableRoot(string name)
        {
            int root = 0;
            WalkSchema(1, name, ref root, depth: 0);
            return root;
        }

        void WalkSchema(long number, string name, ref int root, int depth)
        {
            // A root already found makes the remaining calls return at once, which ends the search
            // through all levels.
            if (depth > 20 || root != 0 || !schemaVisited.Add(number)) return;
            var page = Page(number);
            if (page.IsEmpty) return;
            // Page 1 begins with the 100-byte file header, so its tree header comes after that;
            // cell offsets still count from the start of the page.
            int header = number == 1 ? 100 : 0;
            byte kind = page[header];
            if (kind is not (InteriorTable or LeafTable)) return;
            int cells = BinaryPrimitives.ReadUInt16BigEndian(page[(header + 3)..]);
            int pointers = header + (kind == InteriorTable ? 12 : 8);
            // The second test stops a damaged cell count from running past the page.
            for (int c = 0; c < cells && pointers + 2 * c + 2 <= page.Length; c++)
            {
                int at = BinaryPrimitives.ReadUInt16BigEndian(page[(pointers + 2 * c)..]);
                if (at >= page.Length) continue;
                if (kind == InteriorTable)
                {
                    if (at + 4 <= page.Length) WalkSchema(BinaryPrimitives.ReadUInt32BigEndian(page[at..]), name, ref root, depth + 1);
                    continue;
                }
                // A leaf cell holds the payload size, then the row id, which is read only to step
                // over it.
                if (!ReadVarint(page, ref at, out long size) || !ReadVarint(page, ref at, out _)) continue;
                var record = Payload(page, at, size, usable - 35);
                if (record == null) continue;
                var columns = Columns(record);
                // Schema columns are type, name, table name, root page and SQL; a row whose values
                // have other types does not match.
                if (columns is [string type, string entry, _, long rootPage, ..] && type == "table" && entry == name)
                {
                    root = (int)rootPage;
                    return;
                }
            }
            // The rightmost child is kept in the page header, not in a cell, and would be missed
            // by the loop.
            if (kind == InteriorTable) WalkSchema(BinaryPrimitives.ReadUInt32BigEndian(page[(header + 8)..]), name, ref root, depth + 1);
        }

        /// <summary>Every readable entry of the index tree (a table without row ids) rooted at <paramref name="number"/>.</summary>
        public void Walk(long number, Dictionary<string, StoredValue> into, int depth = 0)
        {
            // Page 1 belongs to the schema, so a pointer below 2 cannot lead to a page of this
            // tree.
            if (depth > 40 || number < 2 || !visited.Add((int)number)) return;
            var page = Page(number);
            if (page.IsEmpty) return;
            byte kind = page[0];
            if (kind is not (InteriorIndex or LeafIndex)) return;
            int cells = BinaryPrimitives.ReadUInt16BigEndian(page[3..]);
            int pointers = kind == InteriorIndex ? 12 : 8;
            // The most payload an index cell keeps on its own page: with 4096 usable bytes, 4084 *
            // 64 / 255 - 23 = 1002.
            int local = (usable - 12) * 64 / 255 - 23;
            for (int c = 0; c < cells && pointers + 2 * c + 2 <= page.Length; c++)
            {
                int at = BinaryPrimitives.ReadUInt16BigEndian(page[(pointers + 2 * c)..]);
                if (at + 4 > page.Length) continue;
                if (kind == InteriorIndex)
                {
                    // Interior cells of an index tree hold an entry of their own after the child
                    // pointer, one not repeated in the leaves, so both are read.
                    Walk(BinaryPrimitives.ReadUInt32BigEndian(page[at..]), into, depth + 1);
                    at += 4;
                }
                if (!ReadVarint(page, ref at, out long size)) continue;
                var record = Payload(page, at, size, local);
                // Exactly three columns are accepted, and TryAdd keeps the first entry met when a
                // damaged tree yields a key twice.
                if (record != null && Columns(record) is [string key, long entryKind, var value] && SqliteStoreFile.TryDecode(entryKind, value!, out var decoded))
                    into.TryAdd(key, decoded);
            }
            if (kind == InteriorIndex) Walk(BinaryPrimitives.ReadUInt32BigEndian(page[8..]), into, depth + 1);
        }

        /// <summary>A cell's whole payload, with its overflow pages; null when part of it is gone.</summary>
        byte[]? Payload(ReadOnlySpan<byte> page, int at, long size, int mostLocal)
        {
            // No entry is larger than the pages there are to hold it.
            if (size < 0 || size > main.Length + (long)logged.Count * pageSize) return null;
            int least = (usable - 12) * 32 / 255 - 23;
            long local = size;
            if (size > mostLocal)
            {
                // Spilling aims to fill the overflow pages exactly. With 4096 usable bytes and a
                // limit of 1002, a size of 5000 gives 489 + 4511 % 4092 = 908 local bytes and one
                // full overflow page. A size of 2000 gives 2000, above the limit, so only 489 stay
                // local.
                long k = least + (size - least) % (usable - 4);
                local = k <= mostLocal ? k : least;
            }
            if (at + local > page.Length) return null;
            var payload = new byte[size];
            page.Slice(at, (int)local).CopyTo(payload);
            if (local == size) return payload;
            if (at + local + 4 > page.Length) return null;
            long next = BinaryPrimitives.ReadUInt32BigEndian(page[(at + (int)local)..]);
            int filled = (int)local;
            for (int hops = 0; filled < size; hops++)
            {
                var overflow = Page(next);
                // A missing page in the chain loses the whole entry; no partly filled payload is
                // returned.
                if (overflow.IsEmpty || hops > size / (usable - 4) + 1) return null;
                // The first 4 bytes of an overflow page name the next one, so content starts at
                // byte 4, and the last page may be only partly used.
                int take = (int)Math.Min(size - filled, usable - 4);
                overflow.Slice(4, take).CopyTo(payload.AsSpan(filled));
                filled += take;
                next = BinaryPrimitives.ReadUInt32BigEndian(overflow);
            }
            return payload;
        }

        /// <summary>The values of a record: null, long, double, string or byte[]; null when the record does not hold together.</summary>
        object?[]? Columns(byte[] record)
        {
            int at = 0;
            // The header size counts its own bytes, so a value smaller than the position just
            // reached is damage.
            if (!ReadVarint(record, ref at, out long headerSize) || headerSize > record.Length || headerSize < at) return null;
            var types = new List<long>();
            while (at < headerSize)
            {
                if (!ReadVarint(record, ref at, out long type)) return null;
                types.Add(type);
            }
            int body = (int)headerSize;
            var values = new object?[types.Count];
            for (int i = 0; i < types.Count; i++)
            {
                long type = types[i];
                // From 12 up, even types are blobs and odd ones text: 22 and 23 both mean 5 bytes.
                // Types 0, 8 and 9 take no body bytes, and 10 and 11 are refused.
                int length = type switch
                {
                    0 or 8 or 9 => 0,
                    >= 1 and <= 4 => (int)type,
                    5 => 6,
                    6 or 7 => 8,
                    >= 12 => (int)((type - 12) / 2),
                    _ => -1,
                };
                if (length < 0 || body + length > record.Length) return null;
                var bytes = record.AsSpan(body, length);
                values[i] = type switch
                {
                    0 => null,
                    8 => 0L,
                    9 => 1L,
                    7 => BitConverter.Int64BitsToDouble(BinaryPrimitives.ReadInt64BigEndian(bytes)),
                    >= 1 and <= 6 => SignedBigEndian(bytes),
                    _ when type % 2 == 1 => text.GetString(bytes),
                    _ => bytes.ToArray(),
                };
                body += length;
            }
            return values;
        }

        /// <summary>
        /// The first byte carries the sign: FF FE starts at -1 and becomes -2. The span must not be
        /// empty, which holds for types 1 to 6.
        /// </summary>
        static long SignedBigEndian(ReadOnlySpan<byte> bytes)
        {
            long v = (sbyte)bytes[0];
            for (int i = 1; i < bytes.Length; i++) v = (v << 8) | bytes[i];
            return v;
        }

        /// <summary>
        /// Seven bits per byte, highest first, and a set top bit means more follow: 82 2C is 2 *
        /// 128 + 44 = 300. A ninth byte gives all 8 bits, making 64. False means the data ended too
        /// early.
        /// </summary>
        static bool ReadVarint(ReadOnlySpan<byte> data, ref int at, out long value)
        {
            value = 0;
            for (int i = 0; i < 9; i++)
            {
                if (at >= data.Length) return false;
                byte b = data[at++];
                if (i == 8)
                {
                    value = (value << 8) | b;
                    return true;
                }
                value = (value << 7) | (long)(b & 0x7f);
                if (b < 0x80) return true;
            }
            return true;
        }
    }
}
