using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>Writes rendered sound to a 16-bit PCM WAV file, for listening to what a synthesizer made. Any thread.</summary>
public static class WavFile
{
    /// <summary>
    /// Writes <paramref name="interleaved"/> (frames of <paramref name="channels"/> samples, full scale ±1, clipped beyond)
    /// to <paramref name="path"/> through a temporary file, so a half-written file never stands under that name.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<float> interleaved, int channels, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        var bytes = Encode(interleaved, channels, sampleRate);
        var temp = path + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>The whole file: RIFF header, format chunk and data chunk.</summary>
    public static byte[] Encode(ReadOnlySpan<float> interleaved, int channels, int sampleRate)
    {
        var frames = interleaved.Length / channels;
        var dataBytes = frames * channels * 2;
        var file = new byte[44 + dataBytes];
        var span = file.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (var i = 0; i < frames * channels; i++)
        {
            var sample = interleaved[i];
            var clipped = float.IsNaN(sample) ? 0f : Math.Clamp(sample, -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + (2 * i))..], (short)MathF.Round(clipped * short.MaxValue));
        }
        return file;
    }
}
