/*
 * Turns WAV bytes into audio clips and clips back into WAV bytes. Once registered, the loader
 * sends ".wav" requests to Load, which checks and reads the file and passes the bytes to Decode;
 * that walks the chunks, validates the format and scales every sample to a float in -1 to 1. Save
 * runs the other way, building the whole image in memory with Encode before writing it. The class
 * keeps no state between calls.
 */
using System.Buffers.Binary;
using System.Text;

namespace Hushfire.Engine;

/// <summary>
/// WAV files: reads PCM (8, 16, 24 or 32-bit integer, or 32-bit float) and writes 16-bit PCM.
/// A file that does not parse gives null and a log line naming it.
/// </summary>
public static class WavFile
{
    /// <summary>
    /// 256 MiB. Load compares this with the file's length before reading, so an oversized file is
    /// refused without allocating its bytes; Decode does not apply it.
    /// </summary>
    const int MaxBytes = 256 * 1024 * 1024;

    /// <summary>Makes ".wav" files load as audio clips through <see cref="Resources"/>.</summary>
    public static void RegisterLoader() =>
        Resources.RegisterLoader(".wav", static (file, type) => type.IsAssignableFrom(typeof(AudioClip)) ? Load(file) : null);

    public static AudioClip? Load(string path)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                Log.Error($"Sound file not found: {path}");
                return null;
            }
            if (info.Length > MaxBytes)
            {
                Log.Error($"Sound file too large: {path}");
                return null;
            }
            // The file can still vanish or be locked after the checks above; that lands in the
            // catch below.
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Sound file unreadable: {path}: {e.Message}");
            return null;
        }
        // The clip's name stops at the first dot: "door.open.wav" gives "door".
        return Decode(bytes, Path.GetFileName(path).Split('.')[0], path);
    }

    /// <summary>Parses a WAV image; <paramref name="source"/> names it in log lines.</summary>
    public static AudioClip? Decode(ReadOnlySpan<byte> data, string name, string source = "WAV data")
    {
        AudioClip? Fail(string why)
        {
            Log.Error($"{source}: not a usable WAV file: {why}");
            return null;
        }

        // The length test comes first so that the slices stay in range. The RIFF size in bytes 4
        // to 7 is not checked.
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
            return Fail("no RIFF/WAVE header");

        int format = 0, channels = 0, rate = 0, bits = 0, blockAlign = 0;
        bool haveFormat = false;
        ReadOnlySpan<byte> pcm = default;
        bool haveData = false;
        int pos = 12;
        // A chunk header takes 8 bytes; fewer left over at the end are ignored.
        while (pos + 8 <= data.Length)
        {
            var id = data.Slice(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(pos + 4, 4));
            int body = pos + 8;
            // Held as long so that a uint size above int.MaxValue compares correctly. Past this
            // check the size fits an int, which the casts below rely on.
            long available = data.Length - body;
            if (size > available)
            {
                // a truncated data chunk still plays what is there; any other truncation is damage
                if (id.SequenceEqual("data"u8)) size = (uint)available;
                else return Fail("a chunk runs past the end of the file");
            }
            var chunk = data.Slice(body, (int)size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (chunk.Length < 16) return Fail("format chunk too short");
                format = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(chunk[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(chunk[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
                // 0xFFFE marks the extensible format, whose actual code is the first two bytes of
                // the sub-format at offset 24. A shorter chunk keeps 0xFFFE and is refused below.
                if (format == 0xFFFE && chunk.Length >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(chunk[24..]);
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                pcm = chunk;
                haveData = true;
            }
            // Chunks are padded to an even length: a size of 5 advances 6 bytes past the header.
            pos = body + (int)size + (int)(size & 1);
        }
        // Checked after the walk, so the chunks may come in either order.
        if (!haveFormat) return Fail("no format chunk");
        if (!haveData) return Fail("no data chunk");
        if (channels is < 1 or > 8) return Fail($"{channels} channels");
        if (rate is < 1 or > 384_000) return Fail($"sample rate {rate}");
        bool isFloat = format == 3 && bits == 32;
        if (!(format == 1 && bits is 8 or 16 or 24 or 32) && !isFloat)
            return Fail($"format {format} with {bits} bits is not PCM");
        int bytesPer = bits / 8;
        // Also ensures a non-zero divisor below and tightly packed samples: 24-bit stereo must
        // have 6-byte blocks.
        if (blockAlign != bytesPer * channels) return Fail("block size does not match the format");

        // Integer division drops a partial last frame: 10 bytes of 16-bit stereo give 2 frames.
        int frames = pcm.Length / blockAlign;
        var samples = new float[frames * channels];
        for (int i = 0; i < samples.Length; i++)
        {
            var s = pcm.Slice(i * bytesPer, bytesPer);
            // 8-bit samples are unsigned around 128, so 0 gives -1. The sbyte cast carries the
            // sign of a 24-bit sample's top byte: FF FF FF gives -1 before scaling.
            float v = bits switch
            {
                8 => (s[0] - 128) / 128f,
                16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                24 => ((s[0] | (s[1] << 8) | ((sbyte)s[2] << 16))) / 8388608f,
                _ => isFloat ? BinaryPrimitives.ReadSingleLittleEndian(s) : BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
            // Float data can hold NaN, which Clamp would let through, so non-finite values become
            // silence.
            samples[i] = float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
        }
        return AudioClip.Wrap(name, samples, channels, rate);
    }

    /// <summary>The clip as a 16-bit PCM WAV image.</summary>
    public static byte[] Encode(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var s = clip.Samples;
        int dataBytes = s.Length * 2;
        var b = new byte[44 + dataBytes];
        var span = b.AsSpan();
        Encoding.ASCII.GetBytes("RIFF").CopyTo(span);
        // Counts all that follows the first 8 bytes: 44 - 8 = 36, plus the samples.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        Encoding.ASCII.GetBytes("WAVEfmt ").CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], clip.Frequency);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], clip.Frequency * clip.Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(clip.Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        Encoding.ASCII.GetBytes("data").CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (int i = 0; i < s.Length; i++)
        {
            // Scaling by 32767 keeps 1.0 within a short; the clamp catches samples beyond full
            // scale.
            int v = (int)MathF.Round(s[i] * 32767f);
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], (short)Math.Clamp(v, short.MinValue, short.MaxValue));
        }
        return b;
    }

    /// <summary>Writes the clip as 16-bit PCM, atomically (a temporary file, then a rename).</summary>
    public static bool Save(AudioClip clip, string path)
    {
        try
        {
            // A null clip still throws to the caller, as the filter below takes only file errors.
            AtomicFile.WriteAllBytes(path, Encode(clip));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Sound file not written: {path}: {e.Message}");
            return false;
        }
    }
}
