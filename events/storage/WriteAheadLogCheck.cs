using System.Buffers.Binary;

namespace Zelvo.GameEventProto;

/// <summary>
/// Reads a database's "-wal" file the way SQLite replays it, without opening the database: the header, then frame
/// after frame while their salts match the header's and their running checksums hold. SQLite stops at the first
/// frame that fails and drops the rest without a word; this tells a torn last transaction (normal after a crash:
/// it never returned) from a log damaged in its middle, and tells the store's own log from another store's by the
/// store id every commit of ours writes into the database header.
/// </summary>
internal static class WriteAheadLogCheck
{
    private const uint MagicLittle = 0x377f0682, MagicBig = 0x377f0683;
    private const int HeaderBytes = 32, FrameHeaderBytes = 24;
    // Where the database header keeps the application id, in page 1.
    private const int ApplicationIdOffset = 68;

    /// <summary>Null when <paramref name="walPath"/> may be replayed onto <paramref name="databasePath"/>, else what is wrong with it.</summary>
    public static string? Problem(string databasePath, string walPath)
    {
        var db = new byte[100];
        int dbRead;
        using (var f = new FileStream(databasePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite)) dbRead = f.ReadAtLeast(db, db.Length, throwOnEndOfStream: false);
        if (dbRead < 100) return null;
        int dbPageSize = BinaryPrimitives.ReadUInt16BigEndian(db.AsSpan(16));
        if (dbPageSize == 1) dbPageSize = 65536;
        uint storeId = BinaryPrimitives.ReadUInt32BigEndian(db.AsSpan(ApplicationIdOffset));

        var wal = File.ReadAllBytes(walPath);
        if (wal.Length < HeaderBytes) return null;
        uint magic = BinaryPrimitives.ReadUInt32BigEndian(wal);
        if (magic != MagicLittle && magic != MagicBig) return "damaged (it is not a write-ahead log)";
        bool big = magic == MagicBig;
        int pageSize = (int)BinaryPrimitives.ReadUInt32BigEndian(wal.AsSpan(8));
        uint salt1 = BinaryPrimitives.ReadUInt32BigEndian(wal.AsSpan(16)), salt2 = BinaryPrimitives.ReadUInt32BigEndian(wal.AsSpan(20));
        uint s0 = 0, s1 = 0;
        Checksum(wal.AsSpan(0, 24), big, ref s0, ref s1);
        bool headerOk = s0 == BinaryPrimitives.ReadUInt32BigEndian(wal.AsSpan(24)) && s1 == BinaryPrimitives.ReadUInt32BigEndian(wal.AsSpan(28));
        int frameBytes = FrameHeaderBytes + pageSize;
        if (!headerOk || pageSize < 512 || pageSize > 65536)
            return wal.Length >= HeaderBytes + FrameHeaderBytes + 512 ? "damaged (its header does not check out)" : null;
        if (pageSize != dbPageSize) return "another store's (its page size differs)";

        bool broken = false, commitAfterBreak = false;
        uint? committedId = null, pendingId = null;
        for (int at = HeaderBytes; at + frameBytes <= wal.Length; at += frameBytes)
        {
            var frame = wal.AsSpan(at, frameBytes);
            bool ours = BinaryPrimitives.ReadUInt32BigEndian(frame[8..]) == salt1 && BinaryPrimitives.ReadUInt32BigEndian(frame[12..]) == salt2;
            bool commit = BinaryPrimitives.ReadUInt32BigEndian(frame[4..]) != 0;
            if (broken)
            {
                if (!ours) continue;
                // One torn transaction ends with at most one commit frame; anything of this log after it is lost data.
                if (commitAfterBreak) return "damaged (frames after a broken one would be dropped)";
                if (commit) commitAfterBreak = true;
                continue;
            }
            if (!ours) { broken = true; continue; } // an earlier round of the log (its end), or a damaged frame
            Checksum(frame[..8], big, ref s0, ref s1);
            Checksum(frame[FrameHeaderBytes..], big, ref s0, ref s1);
            if (s0 != BinaryPrimitives.ReadUInt32BigEndian(frame[16..]) || s1 != BinaryPrimitives.ReadUInt32BigEndian(frame[20..]))
            {
                broken = true;
                continue;
            }
            if (BinaryPrimitives.ReadUInt32BigEndian(frame) == 1)
                pendingId = BinaryPrimitives.ReadUInt32BigEndian(frame[(FrameHeaderBytes + ApplicationIdOffset)..]);
            if (commit && pendingId != null) { committedId = pendingId; pendingId = null; }
        }
        if (storeId != 0 && committedId is { } id && id != storeId) return "another store's (its commits carry another store id)";
        return null;
    }

    private static void Checksum(ReadOnlySpan<byte> data, bool bigEndian, ref uint s0, ref uint s1)
    {
        for (int i = 0; i + 8 <= data.Length; i += 8)
        {
            uint x0 = bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(data[i..]) : BinaryPrimitives.ReadUInt32LittleEndian(data[i..]);
            uint x1 = bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(data[(i + 4)..]) : BinaryPrimitives.ReadUInt32LittleEndian(data[(i + 4)..]);
            s0 += x0 + s1;
            s1 += x1 + s0;
        }
    }
}
