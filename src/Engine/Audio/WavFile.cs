/*
 * Converts audio clips to and from 16-bit PCM WAV bytes and exports rendered recipes as files.
 * Encode lays out a fixed 44-byte header followed by the samples, while Decode walks the chunks
 * one by one, so it also accepts other chunks ahead of the audio. WriteRecipesIfRequested checks
 * the environment variable and hands over to WriteRecipes, which renders, encodes and writes one
 * recipe at a time. No state is kept between calls.
 */
using System.Buffers.Binary;
using Engine.Assets;
using Engine.Device;

namespace Engine.Audio;

/// <summary>16-bit PCM WAV writing, so synthesised sounds can be listened to and measured outside the game.</summary>
public static class WavFile
{
    /// <summary>Environment variable naming a folder to write every recipe's clip into.</summary>
    public const string ExportVariable = "ZOR_WRITE_WAVS";

    public static byte[] Encode(AudioClip clip)
    {
        var samples = clip.ToArray();
        int dataBytes = samples.Length * 2;
        // The 44 bytes are 12 for the RIFF header, 24 for the fmt chunk and 8 for the data chunk's
        // header.
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out its own 8 bytes of tag and size field, hence 36 rather than 44.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], clip.SampleRate * clip.Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(clip.Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            // Clamping first keeps a loud sample from overflowing in the cast. Scaling by 32767
            // maps -1 to -32767, and 0.5 to 16383.5, a tie that rounds to the even 16384.
            short v = (short)Math.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], v);
        }
        return bytes;
    }

    /// <summary>Reads back what <see cref="Encode"/> writes (16-bit PCM only).</summary>
    public static AudioClip Decode(string name, ReadOnlySpan<byte> wav)
    {
        if (wav.Length < 44 || !wav[..4].SequenceEqual("RIFF"u8) || !wav[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException("Not a WAV file.");
        // bits stays 0 until a fmt chunk is read, so a data chunk that comes first is rejected
        // below.
        int pos = 12, channels = 0, rate = 0, bits = 0;
        while (pos + 8 <= wav.Length)
        {
            var id = wav.Slice(pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(wav[(pos + 4)..]);
            if (size < 0 || pos + 8 + size > wav.Length) throw new InvalidDataException("A WAV chunk runs past the end.");
            var body = wav.Slice(pos + 8, size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || BinaryPrimitives.ReadInt16LittleEndian(body) != 1) throw new InvalidDataException("Only PCM WAV is read.");
                channels = BinaryPrimitives.ReadInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(body[14..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (bits != 16 || channels is < 1 or > 2 || rate <= 0) throw new InvalidDataException("Only 16-bit mono or stereo WAV is read.");
                var samples = new float[size / 2];
                for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(i * 2)..]) / (float)short.MaxValue;
                // An incomplete last frame is dropped: five stereo samples give 5 - 5 % 2 = 4.
                int whole = samples.Length - samples.Length % channels;
                return AudioClip.FromSamples(name, samples.AsSpan(0, whole), rate, channels);
            }
            // Chunks are padded to an even length that size doesn't count: a 5-byte chunk moves
            // pos on by 14.
            pos += 8 + size + (size & 1);
        }
        throw new InvalidDataException("The WAV file has no data.");
    }

    /// <summary>Writes each recipe's clip as NAME.wav into a folder; returns the files written.</summary>
    public static IReadOnlyList<string> WriteRecipes(IEnumerable<SynthRecipe> recipes, string folder)
    {
        string dir = Path.GetFullPath(folder);
        Directory.CreateDirectory(dir);
        var written = new List<string>();
        foreach (var r in recipes)
        {
            // The name is checked before rendering, so a rejected recipe costs only a warning and
            // has no entry in the returned list.
            if (!AssetManifest.IsSafeFileName(r.Name + ".wav"))
            {
                Diagnostics.Warning("Synth", $"Recipe name '{r.Name}' is not usable as a file name; not written.");
                continue;
            }
            string file = Path.Combine(dir, r.Name + ".wav");
            AtomicFile.WriteAllBytes(file, Encode(r.Render()));
            written.Add(file);
        }
        Diagnostics.Info("Synth", $"Wrote {written.Count} recipe clip(s) to {dir}.");
        return written;
    }

    /// <summary>When <see cref="ExportVariable"/> names a folder, writes the recipes there.</summary>
    public static IReadOnlyList<string> WriteRecipesIfRequested(IEnumerable<SynthRecipe> recipes)
    {
        // An unset or blank variable gives an empty list before any folder is created or recipe
        // rendered.
        string? dir = Environment.GetEnvironmentVariable(ExportVariable);
        return string.IsNullOrWhiteSpace(dir) ? Array.Empty<string>() : WriteRecipes(recipes, dir);
    }
}
