using System.Buffers;
using System.Buffers.Text;
using System.Globalization;
using System.Runtime.ExceptionServices;
using System.Text;
using System.Text.Json;

namespace Keyfall;

/// <summary>
/// Writes the tile-data file of a song byte for byte as <see cref="SongJsonContext"/> serializes it, straight into
/// bytes: the notes are nearly all of a file, and they are written in pieces, a long song's on several cores at once,
/// then joined. Strings are escaped as the serializer escapes them; a number that is not finite is refused as it refuses one.
/// </summary>
internal static class SongTileDataWriter
{
    // Enough notes for a piece to be worth a core of its own; a song of fewer is written on one.
    const int NOTES_PER_PIECE = 512;
    // A file this large is copied together on several cores.
    const int PARALLEL_COPY_BYTES = 1 << 22;
    // The most a note takes after its opening (its name, up to its tick): the numbers at their longest and the keys between.
    const int MAX_NOTE_BYTES_AFTER_OPENING = 160;

    public static byte[] ToUtf8Json(SongTileData data)
    {
        var pieces = new List<Piece>();
        try
        {
            var head = new Piece(256);
            pieces.Add(head);
            head.Write("{\"name\":"u8);
            head.WriteString(data.name);
            head.Write(",\"author\":"u8);
            head.WriteString(data.author);
            head.Write(",\"storeID\":"u8);
            head.WriteString(data.storeID);
            head.Write(",\"tempo\":"u8);
            head.WriteFloat(data.tempo);
            head.Write(",\"deltaTicksPerQuarterNote\":"u8);
            head.WriteInteger(data.deltaTicksPerQuarterNote);
            head.Write(",\"timePerTile\":"u8);
            head.WriteFloat(data.timePerTile);
            head.Write(",\"playTrack\":"u8);
            Piece tail = AddTrack(pieces, head, data.playTrack);
            tail.Write(",\"tileTrack\":"u8);
            tail = AddTrack(pieces, tail, data.tileTrack);
            tail.Write(",\"speedModifier\":"u8);
            tail.WriteFloat(data.speedModifier);
            tail.Write("}"u8);
            WriteNotes(pieces);
            return Joined(pieces);
        }
        finally
        {
            foreach (Piece piece in pieces) piece.Return();
        }
    }

    /// <summary>Adds a track after <paramref name="before"/>: its opening there, a piece for each run of its notes, and returns the piece that ends it.</summary>
    static Piece AddTrack(List<Piece> pieces, Piece before, Track? track)
    {
        if (track == null)
        {
            before.Write("null"u8);
            return before;
        }
        before.Write("{\"notes\":"u8);
        if (track.notes == null)
        {
            before.Write("null}"u8);
            return before;
        }
        before.Write("["u8);
        for (int start = 0; start < track.notes.Count; start += NOTES_PER_PIECE)
            pieces.Add(new Piece(track.notes, start, Math.Min(NOTES_PER_PIECE, track.notes.Count - start)));
        var end = new Piece(256);
        end.Write("]}"u8);
        pieces.Add(end);
        return end;
    }

    static void WriteNotes(List<Piece> pieces)
    {
        if (pieces.Count(piece => piece.notes != null) > 1 && Environment.ProcessorCount > 1)
            Parallel.ForEach(pieces, piece => piece.error = Caught(piece.WriteNotes));
        else
            foreach (Piece piece in pieces) piece.WriteNotes();
        // What fails first in the file is what is thrown, as when it is written in one go.
        foreach (Piece piece in pieces)
            if (piece.error != null) ExceptionDispatchInfo.Throw(piece.error);
    }

    static Exception? Caught(Action work)
    {
        try
        {
            work();
            return null;
        }
        catch (Exception e)
        {
            return e;
        }
    }

    static int Number(float value, Span<byte> to)
    {
        if (!float.IsFinite(value))
            throw new ArgumentException($"A tile-data file holds finite numbers only, not {value.ToString(CultureInfo.InvariantCulture)}.", nameof(value));
        return FloatText.Write(value, to);
    }

    static byte[] Joined(List<Piece> pieces)
    {
        var offsets = new int[pieces.Count];
        long length = 0;
        for (int i = 0; i < pieces.Count; i++)
        {
            offsets[i] = (int)length;
            length += pieces[i].length;
        }
        if (length > Array.MaxLength) throw new OutOfMemoryException("The tile data is too large for one file.");
        byte[] bytes = GC.AllocateUninitializedArray<byte>((int)length);
        void Copy(int i) => pieces[i].bytes.AsSpan(0, pieces[i].length).CopyTo(bytes.AsSpan(offsets[i]));
        if (length > PARALLEL_COPY_BYTES && Environment.ProcessorCount > 1) Parallel.For(0, pieces.Count, Copy);
        else for (int i = 0; i < pieces.Count; i++) Copy(i);
        return bytes;
    }

    /// <summary>The texts of the numbers written lately: the notes of a chord share a time, and many notes a length.</summary>
    sealed class RecentNumbers
    {
        const int SLOTS = 64;
        readonly uint[] values = new uint[SLOTS];
        readonly byte[] lengths = new byte[SLOTS];
        readonly byte[] texts = new byte[SLOTS * FloatText.MAX_LENGTH];

        public int Write(float value, Span<byte> to)
        {
            uint bits = BitConverter.SingleToUInt32Bits(value);
            int slot = (int)(bits * 2654435769u >> 26);
            Span<byte> text = texts.AsSpan(slot * FloatText.MAX_LENGTH, FloatText.MAX_LENGTH);
            int length = lengths[slot];
            if (length > 0 && values[slot] == bits)
            {
                text[..length].CopyTo(to);
                return length;
            }
            length = Number(value, to);
            to[..length].CopyTo(text);
            values[slot] = bits;
            lengths[slot] = (byte)length;
            return length;
        }
    }

    /// <summary>The text between the quotes of a string. The serializer writes each surrogate that is not half of a pair as U+FFFD.</summary>
    static byte[] Escaped(string text)
    {
        if (text.AsSpan().ContainsAnyInRange('\uD800', '\uDFFF')) text = Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(text));
        return JsonEncodedText.Encode(text).EncodedUtf8Bytes.ToArray();
    }

    /// <summary>A run of the file's bytes, in a pooled buffer; when it holds notes, they are written by <see cref="WriteNotes"/>.</summary>
    sealed class Piece
    {
        public readonly List<Note>? notes;
        readonly int start, count;
        public byte[] bytes;
        public int length;
        public Exception? error;

        public Piece(int capacity) => bytes = ArrayPool<byte>.Shared.Rent(capacity);

        public Piece(List<Note> notes, int start, int count) : this(count * 96)
        {
            this.notes = notes;
            this.start = start;
            this.count = count;
        }

        public void WriteNotes()
        {
            if (notes == null) return;
            // Notes made from one file share a few names, so the opening of a note up to its tick is made once a name.
            var openings = new Dictionary<string, byte[]>();
            byte[] unnamed = "{\"name\":null,\"absoluteTime\":"u8.ToArray();
            var numbers = new RecentNumbers();
            for (int i = start; i < start + count; i++)
            {
                Note note = notes[i];
                if (note == null)
                {
                    Write(i > 0 ? ",null"u8 : "null"u8);
                    continue;
                }
                byte[]? opening = unnamed;
                if (note.name != null && !openings.TryGetValue(note.name, out opening))
                    openings.Add(note.name, opening = [.. "{\"name\":\""u8, .. Escaped(note.name), .. "\",\"absoluteTime\":"u8]);
                Reserve(MAX_NOTE_BYTES_AFTER_OPENING + opening.Length);
                Span<byte> to = bytes.AsSpan(length);
                int at = 0;
                if (i > 0) to[at++] = (byte)',';
                at += Put(opening, to[at..]);
                Utf8Formatter.TryFormat(note.absoluteTime, to[at..], out int written);
                at += written;
                at += Put(",\"time\":"u8, to[at..]);
                at += numbers.Write(note.time, to[at..]);
                at += Put(",\"key\":"u8, to[at..]);
                Utf8Formatter.TryFormat(note.key, to[at..], out written);
                at += written;
                at += Put(",\"length\":"u8, to[at..]);
                at += numbers.Write(note.length, to[at..]);
                at += Put(",\"velocity\":"u8, to[at..]);
                at += numbers.Write(note.velocity, to[at..]);
                to[at++] = (byte)'}';
                length += at;
            }
        }

        static int Put(ReadOnlySpan<byte> text, Span<byte> to)
        {
            text.CopyTo(to);
            return text.Length;
        }

        public void WriteString(string? text)
        {
            if (text == null)
            {
                Write("null"u8);
                return;
            }
            byte[] escaped = Escaped(text);
            Reserve(escaped.Length + 2);
            Write("\""u8);
            Write(escaped);
            Write("\""u8);
        }

        public void WriteFloat(float value)
        {
            Reserve(FloatText.MAX_LENGTH);
            length += Number(value, bytes.AsSpan(length));
        }

        public void WriteInteger(long value)
        {
            Reserve(20);
            Utf8Formatter.TryFormat(value, bytes.AsSpan(length), out int written);
            length += written;
        }

        public void Write(ReadOnlySpan<byte> text)
        {
            Reserve(text.Length);
            text.CopyTo(bytes.AsSpan(length));
            length += text.Length;
        }

        void Reserve(int more)
        {
            if (bytes.Length - length >= more) return;
            byte[] larger = ArrayPool<byte>.Shared.Rent((int)Math.Min(Array.MaxLength, Math.Max((long)bytes.Length * 2, (long)length + more)));
            bytes.AsSpan(0, length).CopyTo(larger);
            ArrayPool<byte>.Shared.Return(bytes);
            bytes = larger;
        }

        public void Return() => ArrayPool<byte>.Shared.Return(bytes);
    }
}
