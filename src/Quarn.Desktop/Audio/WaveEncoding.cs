using Quarn.Assets;
using Quarn.Ui.Audio;

namespace Quarn.Desktop.Audio;

/// <summary>Float samples to 16-bit PCM, and a RIFF WAVE image for the streaming (looping) player.</summary>
internal static class WaveEncoding
{
    public static short ToPcm16(float sample) => WavWriter.ToPcm16(sample);

    public static byte[] ToWav16(AudioClip clip)
    {
        using var wav = new MemoryStream(44 + clip.Samples.Length * 2);
        WavWriter.Write(clip, wav);
        return wav.ToArray();
    }
}
