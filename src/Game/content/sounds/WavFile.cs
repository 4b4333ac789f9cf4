/*
 * Converts between in-memory float samples and the bytes of a WAV file, working on byte arrays and
 * spans and leaving file access to the caller. Encoding writes a fixed 44-byte header followed by
 * the samples, each passed through ToPcm16. Decoding walks the chunks in file order, takes the
 * layout from the format chunk and returns at the first data chunk, so the format must come first.
 * Both directions scale by 32768, which lets decoded samples encode back to the same 16-bit
 * values.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;

namespace Menagerie.Game;

/// <summary>Reads and writes 16-bit PCM WAV files (RIFF), mono or stereo.</summary>
public static class WavFile
{
    public static byte[] Encode(AudioClipData clip)
    {
        // Samples already holds the values of both channels interleaved, so the channel count does
        // not enter here.
        var dataBytes = clip.Samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        Encoding.ASCII.GetBytes("RIFF").CopyTo(span);
        // The RIFF size leaves out its own 8-byte prefix: 44 - 8 = 36 header bytes plus the data.
        // With 100 samples that is 236 in a file of 244 bytes.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        Encoding.ASCII.GetBytes("WAVE").CopyTo(span[8..]);
        Encoding.ASCII.GetBytes("fmt ").CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], clip.Frequency);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], clip.Frequency * clip.Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(clip.Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        Encoding.ASCII.GetBytes("data").CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        var pcm = span[44..];
        // ToPcm16 clamps, so a sample of exactly 1.0 scales to 32768 and is stored as 32767
        // instead of wrapping negative.
        for (var i = 0; i < clip.Samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(pcm.Slice(i * 2, 2), ToPcm16(clip.Samples[i]));
        return bytes;
    }

    /// <summary>A sample in -1..1 as 16 bits; <c>ToPcm16(q / 32768f) == q</c>, so a decoded file encodes back unchanged.</summary>
    public static short ToPcm16(float x) => (short)Math.Clamp(MathF.Round(x * 32768f), -32768f, 32767f);

    /// <summary>Parses a WAV file; anything but 16-bit PCM with one or two channels is refused with the reason, naming <paramref name="where"/>.</summary>
    public static AudioClipData Decode(ReadOnlySpan<byte> bytes, string where)
    {
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"{where}: not a WAV file (no RIFF/WAVE header).");
        int channels = 0, rate = 0, bits = 0;
        var haveFormat = false;
        var pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            var id = bytes.Slice(pos, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(bytes[(pos + 4)..]);
            var body = pos + 8;
            // The sum is done in long because a size near the int limit would overflow and slip
            // past the check. Passing it also keeps the slices below inside the buffer.
            if (size < 0 || body + (long)size > bytes.Length)
                throw new InvalidDataException($"{where}: chunk '{Encoding.ASCII.GetString(id)}' runs past the end of the file.");
            if (id.SequenceEqual("fmt "u8))
            {
                // The fields read below end at byte 16 of the body; a longer format chunk is
                // accepted and its extra bytes are skipped.
                if (size < 16) throw new InvalidDataException($"{where}: the format chunk is too short.");
                var format = BinaryPrimitives.ReadInt16LittleEndian(bytes[body..]);
                channels = BinaryPrimitives.ReadInt16LittleEndian(bytes[(body + 2)..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(bytes[(body + 4)..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(bytes[(body + 14)..]);
                if (format != 1 || bits != 16) throw new InvalidDataException($"{where}: only 16-bit PCM is read (format {format}, {bits} bits).");
                if (channels is not (1 or 2)) throw new InvalidDataException($"{where}: {channels} channels; only mono and stereo are read.");
                if (rate <= 0) throw new InvalidDataException($"{where}: sample rate {rate}.");
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) throw new InvalidDataException($"{where}: the data chunk comes before the format chunk.");
                // An odd trailing byte is dropped by the division. Three samples in stereo are
                // refused, since they make one and a half frames.
                var count = size / 2;
                if (count == 0 || count % channels != 0) throw new InvalidDataException($"{where}: {count} samples do not make whole frames of {channels} channels.");
                var samples = new float[count];
                var raw = bytes.Slice(body, count * 2);
                // The cast reinterprets the bytes in the machine's own order, which matches the
                // file only on little-endian hardware.
                if (BitConverter.IsLittleEndian)
                {
                    var pcm = MemoryMarshal.Cast<byte, short>(raw);
                    for (var i = 0; i < pcm.Length; i++) samples[i] = pcm[i] * (1f / 32768f);
                }
                else
                {
                    for (var i = 0; i < count; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(raw[(i * 2)..]) * (1f / 32768f);
                }
                return new AudioClipData(samples, channels, rate);
            }
            // Chunks are padded to an even length and the size omits the pad byte: a body at 20
            // with size 5 puts the next chunk at 26.
            pos = body + size + (size & 1);
        }
        throw new InvalidDataException($"{where}: no data chunk.");
    }
}

/// <summary>Interleaved samples in -1..1 with their channel count and rate.</summary>
public sealed record AudioClipData(float[] Samples, int Channels, int Frequency);
