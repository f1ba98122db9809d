/*
 * Checks the WAV files WavWriter produces by parsing them back with a small independent reader.
 * Read asserts the fixed parts of the 44-byte header and returns the rest as a Wav, which each
 * test compares with the clip it wrote. Two tests write made-up clips to memory, for sample
 * conversion and for length; the third writes the whole sound book to a folder and reads every
 * file again.
 */
using System.Buffers.Binary;
using System.Text;
using Quarn.Assets;
using Quarn.Ui.Audio;

namespace Quarn.Tests.Assets;

public class WavWriterTests
{
    private readonly record struct Wav(int Channels, int Rate, int ByteRate, int Align, int Bits, short[] Data);

    /// <summary>
    /// Expects exactly one layout: RIFF header, a 16-byte format chunk with tag 1 (PCM), then the
    /// data chunk at offset 36. An extra chunk would move the data and fail. Channels, rates and
    /// bits are returned unchecked, since only the caller knows what they should be.
    /// </summary>
    private static Wav Read(byte[] b)
    {
        Assert.Equal("RIFF", Encoding.ASCII.GetString(b, 0, 4));
        // The RIFF size leaves out its own 8-byte chunk header; the data size at offset 40
        // likewise leaves out all 44 bytes before the samples.
        Assert.Equal(b.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(4)));
        Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(b, 8, 8));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(16)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(20)));
        Assert.Equal("data", Encoding.ASCII.GetString(b, 36, 4));
        int size = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(40));
        Assert.Equal(b.Length - 44, size);
        var data = new short[size / 2];
        for (int i = 0; i < data.Length; i++) data[i] = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(44 + 2 * i));
        return new Wav(BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(22)), BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(24)),
            BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(28)), BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(32)),
            BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(34)), data);
    }

    [Fact]
    public void Writes_16_bit_pcm_with_a_correct_header_and_clamped_samples()
    {
        var clip = new AudioClip("t", [0f, 0.5f, -0.5f, 1f, -1f, 2f, -3f, float.NaN], 22050, 2);
        var ms = new MemoryStream();
        WavWriter.Write(clip, ms);
        var wav = Read(ms.ToArray());
        Assert.Equal((2, 22050, 22050 * 4, 4, 16), (wav.Channels, wav.Rate, wav.ByteRate, wav.Align, wav.Bits));
        // The scale is 32767 both ways, so -32768 does not appear: 0.5 gives 16383.5, rounded to
        // 16384. 2 and -3 are clamped to full scale, and NaN becomes silence.
        Assert.Equal([0, 16384, -16384, 32767, -32767, 32767, -32767, 0], wav.Data.Select(v => (int)v));
    }

    [Fact]
    public void Writes_a_long_clip_past_the_write_buffer_intact()
    {
        // An odd count cannot fill buffers of an even number of samples exactly, so a remainder is
        // left to flush. The checks on length and last sample would catch its loss.
        var samples = Enumerable.Range(0, 10007).Select(i => (float)Math.Sin(i * 0.01)).ToArray();
        var ms = new MemoryStream();
        WavWriter.Write(new AudioClip("s", samples, 44100, 1), ms);
        var wav = Read(ms.ToArray());
        Assert.Equal(samples.Length, wav.Data.Length);
        Assert.Equal((short)Math.Round(samples[^1] * 32767), wav.Data[^1]);
    }

    /// <summary>
    /// Writes every clip for listening: set QUARN_SOUND_DIR to keep them
    /// (QUARN_SOUND_DIR=/tmp/quarn-sounds dotnet test --filter WriteAll); otherwise a temporary folder is used.
    /// </summary>
    [Fact]
    public void WriteAll_writes_every_effect_and_the_music()
    {
        string? keep = Environment.GetEnvironmentVariable("QUARN_SOUND_DIR");
        string dir = string.IsNullOrWhiteSpace(keep) ? Path.Combine(Path.GetTempPath(), "quarn-wav-" + Guid.NewGuid().ToString("N")) : keep;
        try
        {
            var paths = WavWriter.WriteAll(dir);
            // Sixteen effects in number order, then the music. The comparison below pairs paths
            // with clips by index and so depends on this order.
            Assert.Equal(17, paths.Count);
            Assert.EndsWith("11-PutOn.wav", paths[11]);
            Assert.EndsWith("music-BGM0.wav", paths[16]);
            var clips = SoundBook.Effects.Concat(SoundBook.Music).ToArray();
            for (int i = 0; i < paths.Count; i++)
            {
                var wav = Read(File.ReadAllBytes(paths[i]));
                Assert.Equal(clips[i].Channels, wav.Channels);
                Assert.Equal(clips[i].Samples.Length, wav.Data.Length);
            }
        }
        finally
        {
            // A folder named by the user is kept. The Exists check keeps a failure before the
            // folder was made from being masked by a second exception.
            if (string.IsNullOrWhiteSpace(keep) && Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
