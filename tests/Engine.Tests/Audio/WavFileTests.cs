/*
 * Checks the WAV encoder's bytes at fixed header offsets and the file that the writer leaves on
 * disk.
 */
using System.Buffers.Binary;
using Engine.Audio;

namespace Engine.Tests.Audio;

/// <summary>The WAV writer: its header, its samples and what it does with out-of-range ones.</summary>
public sealed class WavFileTests
{
    [Fact]
    public void AStereoBlockBecomesAHeaderAndClippedSixteenBitSamples()
    {
        var bytes = WavFile.Encode([0f, 1f, -1f, 2f, float.NaN, 0.5f], 2, 48_000);
        // The header takes 44 bytes and six 16-bit samples take 12. Offset 22 holds the channel
        // count, 24 the sample rate and 40 the size of the data in bytes.
        Assert.Equal(44 + 12, bytes.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(bytes, 8, 4));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22)));
        Assert.Equal(48_000, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)));
        Assert.Equal(12, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)));
        short At(int i) => BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + (2 * i)));
        // The scale is 32,767 on both sides, so -1 gives -32,767. The value 2 is clipped, NaN
        // becomes 0, and 0.5 gives 16,383.5, rounded to 16,384.
        Assert.Equal([0, 32767, -32767, 32767, 0, 16384], Enumerable.Range(0, 6).Select(At).Select(s => (int)s));
    }

    [Fact]
    public void WritingReplacesTheFileWhole()
    {
        var path = Path.Combine(Path.GetTempPath(), $"wav-{Guid.NewGuid():N}.wav");
        try
        {
            WavFile.Write(path, new float[100], 1, 8000);
            // 44 header bytes plus 100 mono samples of two bytes make 244.
            Assert.Equal(244, new FileInfo(path).Length);
            Assert.False(File.Exists(path + ".tmp"));
        }
        finally
        {
            // Runs after a failed assertion too, and File.Delete accepts a file that was not
            // created.
            File.Delete(path);
        }
    }
}
