/*
 * Encodes clips as a 44-byte header followed by little-endian 16-bit samples, in the order the
 * clip holds them. WriteAll walks the SoundBook lists, the path overload creates each file and the
 * stream overload does the encoding. Reading a list entry renders a clip not yet made, so an
 * export can include the time of synthesis.
 */
using System.Buffers.Binary;
using Quarn.Ui.Audio;

namespace Quarn.Assets;

/// <summary>Writes a clip as a 16-bit PCM WAV file, for listening outside the game.</summary>
public static class WavWriter
{
    /// <summary>One float sample as 16-bit PCM: clamped to ±1, NaN as silence.</summary>
    public static short ToPcm16(float sample) =>
        float.IsNaN(sample) ? (short)0 : (short)MathF.Round(Math.Clamp(sample, -1f, 1f) * short.MaxValue);

    public static void Write(AudioClip clip, Stream stream)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentNullException.ThrowIfNull(stream);
        // Two bytes per sample across all channels; checked throws from 2^30 samples on rather
        // than letting the size wrap.
        int dataBytes = checked(clip.Samples.Length * 2);
        var header = new byte[44];
        var h = header.AsSpan();
        "RIFF"u8.CopyTo(h);
        // The RIFF size leaves out its own first 8 bytes, hence 44 - 8 = 36 plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(h[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(h[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(h[22..], (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], clip.SampleRate);
        // Bytes per second: 44100 Hz stereo gives 44100 * 2 * 2 = 176400.
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], clip.SampleRate * clip.Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(h[32..], (short)(clip.Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[40..], dataBytes);
        stream.Write(header);

        var buf = new byte[8192];
        int k = 0;
        foreach (float v in clip.Samples)
        {
            BinaryPrimitives.WriteInt16LittleEndian(buf.AsSpan(k), ToPcm16(v));
            k += 2;
            // The even buffer length and steps of 2 make k land exactly on the end, after 4096
            // samples.
            if (k == buf.Length)
            {
                stream.Write(buf, 0, k);
                k = 0;
            }
        }
        // Writes the partly filled remainder; k is 0 when the samples filled whole buffers.
        stream.Write(buf, 0, k);
    }

    public static void Write(AudioClip clip, string path)
    {
        // Replaces an existing file of that name.
        using var f = File.Create(path);
        Write(clip, f);
    }

    /// <summary>Writes every effect and the music into <paramref name="folder"/>, named "00-OK.wav" and so on.</summary>
    public static IReadOnlyList<string> WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        var paths = new List<string>();
        var fx = SoundBook.Effects;
        for (int i = 0; i < fx.Count; i++)
        {
            string p = Path.Combine(folder, $"{i:00}-{fx[i].Name}.wav");
            Write(fx[i], p);
            paths.Add(p);
        }
        foreach (var m in SoundBook.Music)
        {
            string p = Path.Combine(folder, $"music-{m.Name}.wav");
            Write(m, p);
            paths.Add(p);
        }
        return paths;
    }
}
