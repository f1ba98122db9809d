/*
 * Pins how WaveEncoding turns float samples into 16-bit PCM and wraps a clip in a WAV image,
 * reading the header back at its fixed offsets.
 */
using System.Buffers.Binary;
using Quarn.Desktop.Audio;
using Quarn.Ui.Audio;

namespace Quarn.Desktop.Tests;

public sealed class AudioTests
{
    /// <summary>
    /// The scale is 32767 on both sides, so -1 gives -32767 and not -32768. 0.5 gives 16383.5,
    /// rounded to 16384; NaN becomes silence.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(2.5f, 32767)]
    [InlineData(-9f, -32767)]
    [InlineData(0.5f, 16384)]
    [InlineData(float.NaN, 0)]
    public void Float_samples_convert_to_16_bit_with_clipping(float sample, short expected) =>
        Assert.Equal(expected, WaveEncoding.ToPcm16(sample));

    [Fact]
    public void The_wav_image_has_a_correct_header_and_data()
    {
        // Four samples in two channels make two frames of 4 bytes, so the data is 8 bytes, the
        // whole image 44 + 8 = 52, and the RIFF size field 52 - 8 = 44.
        var clip = new AudioClip("st", [0f, 1f, -1f, 0.5f], 22050, 2);
        var wav = WaveEncoding.ToWav16(clip);
        var s = wav.AsSpan();
        Assert.Equal("RIFF"u8.ToArray(), s[..4].ToArray());
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(s[4..]));
        Assert.Equal("WAVEfmt "u8.ToArray(), s[8..16].ToArray());
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(s[20..]));       // PCM
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(s[22..]));       // channels
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(s[24..]));   // rate
        Assert.Equal(22050 * 4, BinaryPrimitives.ReadInt32LittleEndian(s[28..])); // bytes per second
        Assert.Equal(4, BinaryPrimitives.ReadInt16LittleEndian(s[32..]));       // block align
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(s[34..]));
        Assert.Equal("data"u8.ToArray(), s[36..40].ToArray());
        Assert.Equal(8, BinaryPrimitives.ReadInt32LittleEndian(s[40..]));
        Assert.Equal(new short[] { 0, 32767, -32767, 16384 },
            Enumerable.Range(0, 4).Select(i => BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + i * 2))));
    }
}
