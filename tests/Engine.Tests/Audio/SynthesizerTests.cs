/*
 * Checks the path from a JSON recipe book to audio: SynthRecipeBook.Parse yields recipes in book
 * order, Render turns one into a clip, and WavFile can export the built-in samples. Expected
 * lengths are worked out from the recipe's timings at 44100 frames a second, and determinism is
 * checked by comparing whole sample arrays. Pattern and NoteFrequency are also tested directly,
 * since music rendering depends on how they read notes. The export tests share a process-wide
 * environment variable, so they must leave it cleared.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public sealed class SynthesizerTests
{
    /// <summary>
    /// Index 0 is the effect and index 1 the music, and tests pick them by position.
    /// NoiseFollowsTheSeed also replaces the exact text of the seed entry, so reformatting that
    /// entry would leave the book unchanged and make the test fail.
    /// </summary>
    private const string Book = """
    { "recipes": [
      { "name": "Blip", "kind": "effect", "seed": 4, "layers": [
        { "wave": "square", "frequency": 880, "start": 0.1, "length": 0.2, "gain": 0.5,
          "envelope": { "attack": 0.01, "decay": 0.05, "sustain": 0.5, "release": 0.1 } },
        { "wave": "noise", "frequency": 4000, "length": 0.05, "gain": 0.3,
          "filter": { "type": "lowpass", "cutoff": 5000, "cutoffEnd": 500 } } ] },
      { "name": "Tune", "kind": "music", "tempo": 120, "stepsPerBeat": 4,
        "instruments": [ { "name": "lead", "layers": [ { "wave": "triangle", "gain": 0.4 } ] },
                         { "name": "hat", "layers": [ { "wave": "noise", "frequency": 6000, "gain": 0.2 } ] } ],
        "tracks": [ { "instrument": "lead", "pattern": "C4 - E4 . | G4 - - ." },
                    { "instrument": "hat", "pattern": "x ." } ] }
    ] }
    """;

    [Fact]
    public void EffectLengthPeakAndDeterminism()
    {
        var blip = SynthRecipeBook.Parse(Book)[0];
        var a = blip.Render();
        var b = SynthRecipeBook.Parse(Book)[0].Render();
        // the square layer ends last: start 0.1 + gate 0.2 + release 0.1
        Assert.Equal((long)Math.Ceiling(0.4 * 44100), a.FrameCount);
        float peak = a.Peak();
        Assert.InRange(peak, 0.05f, 1f);
        // The two clips come from separate parses, so equality shows that no state carried from
        // one render to the next affects the noise.
        Assert.Equal(a.ToArray(), b.ToArray());
    }

    [Fact]
    public void NoiseFollowsTheSeed()
    {
        string other = Book.Replace("\"seed\": 4", "\"seed\": 5", StringComparison.Ordinal);
        var a = SynthRecipeBook.Parse(Book)[0].Render().ToArray();
        var b = SynthRecipeBook.Parse(other)[0].Render().ToArray();
        Assert.NotEqual(a, b);
    }

    [Fact]
    public void MusicIsStreamedAndReadsTheSameFromAnyOffset()
    {
        var tune = SynthRecipeBook.Parse(Book)[1];
        var clip = tune.Render();
        // An effect's counterpart here is a streamed clip, whose samples are fetched by offset;
        // the rest of the test shows that the offset does not alter them.
        Assert.True(clip.IsStreamed);
        // 8 steps of a sixteenth at 120 bpm
        Assert.Equal((long)Math.Round(8 * 0.125 * 44100), clip.FrameCount);
        // Reading frames 20000 to 22999 on their own must match the same slice of a full read
        // exactly, so a note or noise layer already under way at frame 20000 has to be in the same
        // state as if it had played from the start.
        var whole = clip.ToArray();
        var part = new float[3000];
        clip.Read(20000, part);
        Assert.Equal(whole.AsSpan(20000, 3000).ToArray(), part);
        Assert.True(clip.Peak() > 0.05f);
        Assert.Equal(whole, tune.Render().ToArray());
    }

    /// <summary>
    /// The pattern rests for three steps and plays A4 on the last, so sound in the first 2000
    /// frames can come only from that note's 0.5 s release running past the end. With loop on, the
    /// tail is folded into the start to keep the seam continuous; with loop off, the head is
    /// exactly zero.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LoopingMusicCarriesTheLastReleaseIntoItsStart(bool loop)
    {
        string json = "{ \"recipes\": [ { \"name\": \"L\", \"kind\": \"music\", \"loop\": " + (loop ? "true" : "false") +
            ", \"instruments\": [ { \"name\": \"i\", \"layers\": [ { \"wave\": \"sine\", \"envelope\": { \"sustain\": 1, \"release\": 0.5 } } ] } ]" +
            ", \"tracks\": [ { \"instrument\": \"i\", \"pattern\": \". . . A4\" } ] } ] }";
        var clip = SynthRecipeBook.Parse(json)[0].Render();
        var head = new float[2000];
        clip.Read(0, head);
        float peak = head.Max(Math.Abs);
        if (loop) Assert.True(peak > 0.05f);
        else Assert.Equal(0f, peak);
    }

    [Fact]
    public void PatternsFoldHoldsAndSkipRestsAndBars()
    {
        // C4 with two holds fills steps 0 to 2, x takes step 4, and E4 with one hold takes 6 and
        // 7. Rests advance the step without making a note, while the bar takes no step, giving 8
        // in all.
        var (notes, steps) = SynthRecipeBook.Pattern("C4 - - . | x . E4 -");
        Assert.Equal(8, steps);
        Assert.Equal(new[] { (0, 3), (4, 1), (6, 2) }, notes.Select(n => (n.Step, n.Steps)).ToArray());
        // The unpitched x gets the frequency of A4, 440 Hz.
        Assert.Equal(440f, notes[1].Frequency);
    }

    /// <summary>
    /// Each semitone multiplies the frequency by 2^(1/12), counted from A4 = 440. Bb3 lies 11
    /// semitones below, so 440 × 2^(-11/12) ≈ 233.08. The comparison is to two decimals.
    /// </summary>
    [Theory]
    [InlineData("A4", 440.0)]
    [InlineData("A5", 880.0)]
    [InlineData("C4", 261.626)]
    [InlineData("Bb3", 233.082)]
    [InlineData("F#2", 92.499)]
    public void NotesAreEqualTempered(string note, double hz)
    {
        Assert.Equal(hz, SynthRecipeBook.NoteFrequency(note), 2);
    }

    /// <summary>
    /// In order: invalid JSON, no recipes list, a missing name, no layers, an unknown wave, a
    /// negative frequency, a duplicate name, a track naming an undefined instrument, and a pattern
    /// with the note H4. Assert.Throws accepts the exact type only, so even a syntax error must
    /// surface as FormatException itself.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("""{ "other": [] }""")]
    [InlineData("""{ "recipes": [ { "kind": "effect", "layers": [ {} ] } ] }""")]
    [InlineData("""{ "recipes": [ { "name": "A", "kind": "effect", "layers": [] } ] }""")]
    [InlineData("""{ "recipes": [ { "name": "A", "layers": [ { "wave": "organ" } ] } ] }""")]
    [InlineData("""{ "recipes": [ { "name": "A", "layers": [ { "frequency": -5 } ] } ] }""")]
    [InlineData("""{ "recipes": [ { "name": "A", "layers": [ {} ] }, { "name": "A", "layers": [ {} ] } ] }""")]
    [InlineData("""{ "recipes": [ { "name": "M", "kind": "music", "instruments": [], "tracks": [ { "instrument": "x", "pattern": "C4" } ] } ] }""")]
    [InlineData("""{ "recipes": [ { "name": "M", "kind": "music", "instruments": [ { "name": "x" } ], "tracks": [ { "instrument": "x", "pattern": "H4" } ] } ] }""")]
    public void MalformedBooksAreRefused(string json)
    {
        Assert.Throws<FormatException>(() => SynthRecipeBook.Parse(json));
    }

    [Fact]
    public void WavSwitchWritesAudibleFilesForTheSamples()
    {
        // A fresh name per run keeps earlier output from satisfying the checks. The directory is
        // not created here, so the export has to do it.
        string dir = Path.Combine(Path.GetTempPath(), "zor-wavs-" + Guid.NewGuid().ToString("N"));
        try
        {
            Environment.SetEnvironmentVariable(WavFile.ExportVariable, dir);
            var files = WavFile.WriteRecipesIfRequested(SynthRecipeBook.Samples);
            // The counts are compared first because Zip stops at the shorter list and would hide a
            // missing file.
            Assert.Equal(SynthRecipeBook.Samples.Count, files.Count);
            Assert.True(files.Count >= 3);
            foreach (var (file, recipe) in files.Zip(SynthRecipeBook.Samples))
            {
                Assert.Equal(recipe.Name + ".wav", Path.GetFileName(file));
                var clip = WavFile.Decode(recipe.Name, File.ReadAllBytes(file));
                Assert.True(clip.Peak() > 0.01f, $"{recipe.Name} is silent");
                // Decoding the file and rendering the recipe again must give the same length, so
                // the export neither trims nor pads.
                Assert.Equal(recipe.Render().FrameCount, clip.FrameCount);
            }
        }
        finally
        {
            // Left set, the variable would make later exports in this process write files. The
            // directory may not exist if the export failed early, hence the check below.
            Environment.SetEnvironmentVariable(WavFile.ExportVariable, null);
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void WithoutTheSwitchNothingIsWritten()
    {
        // Cleared explicitly, as the variable may have been set in the environment the tests were
        // started from.
        Environment.SetEnvironmentVariable(WavFile.ExportVariable, null);
        Assert.Empty(WavFile.WriteRecipesIfRequested(SynthRecipeBook.Samples));
    }
}
