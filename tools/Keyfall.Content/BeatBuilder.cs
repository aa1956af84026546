using MeltySynth;

namespace Keyfall.Content;

/// <summary>
/// The beat clips beat/&lt;storeID&gt;.ogg of the catalogue's songs with a beat: the song's whole arrangement,
/// every voice with its General MIDI program, rendered from FluidR3 GM by MeltySynth. The clip starts at the
/// song's time 0, so the game can start it at the time of any playback note.
/// </summary>
public class BeatBuilder(ContentPaths paths) : IContentStep
{
    const string Package = "fluid-soundfont-gm";
    const string SourceBank = "/usr/share/sounds/sf2/FluidR3_GM.sf2";
    const int SampleRate = 44100;
    /// <summary>Vorbis quality: about 50 kbit/s for mono music.</summary>
    const int Quality = 2;
    /// <summary>Sound after the last note ends, for its release and the reverberation.</summary>
    const double TailSeconds = 2;
    const float PeakLimit = 0.89f;
    /// <summary>First serial number of the clips' Ogg streams, the catalogue ID added.</summary>
    const int FirstSerial = 200;
    /// <summary>Level above which the clip counts as sounding (-40 dBFS).</summary>
    const float SoundThreshold = 0.01f;
    /// <summary>Latest the first note may be heard after its time, in seconds: the attack of a bowed or blown note.</summary>
    const double LatestOnset = 0.05;

    public string Name => "beat";

    string Folder => Path.Combine(paths.Output, "beat");

    List<CatalogueRow> BeatSongs() =>
        CatalogueBuilder.Read(Path.Combine(paths.Source, CatalogueBuilder.FileName(CatalogueBuilder.EnglishLanguage))).Where(r => r.Beat > 0).ToList();

    public void Build()
    {
        if (!File.Exists(SourceBank)) throw new InvalidOperationException($"{SourceBank} missing: apt-get install {Package}");
        var font = new SoundFont(SourceBank);
        if (Directory.Exists(Folder)) Directory.Delete(Folder, recursive: true);
        foreach (CatalogueRow row in BeatSongs())
        {
            SongScore score = SongScoreReader.Read(paths.ScoreFile(row.StoreId));
            PcmClip clip = Render(font, score);
            clip.Scale(PeakLimit / clip.Peak);
            clip.WriteOgg(paths.OutputFile($"beat/{row.StoreId}.ogg"), Quality, FirstSerial + row.Id);
        }
    }

    public void Verify()
    {
        List<CatalogueRow> rows = BeatSongs();
        string[] extra = Directory.Exists(Folder)
            ? Directory.GetFiles(Folder).Select(f => Path.GetFileNameWithoutExtension(f)).Except(rows.Select(r => r.StoreId)).ToArray()
            : [];
        if (extra.Length > 0) throw new InvalidDataException($"{Folder} holds clips of songs without a beat: {string.Join(", ", extra)}");
        foreach (CatalogueRow row in rows)
        {
            string file = Path.Combine(Folder, row.StoreId + ".ogg");
            if (!File.Exists(file)) throw new InvalidDataException($"{file} missing");
            string format = ExternalTool.RunText("soxi", "-t", file).Trim() + " " + ExternalTool.RunText("soxi", "-c", file).Trim();
            if (format != "vorbis 1") throw new InvalidDataException($"{file} is {format}, not mono Vorbis");

            SongScore score = SongScoreReader.Read(paths.ScoreFile(row.StoreId));
            PcmClip clip = PcmClip.Decode(file, SampleRate);
            double expected = score.Seconds(LastEnd(score)) + TailSeconds;
            if (Math.Abs(clip.Seconds - expected) > 0.05) throw new InvalidDataException($"{file} lasts {clip.Seconds:F2} s, the song {expected:F2} s");
            double firstNote = score.Seconds(score.PlayedVoices.SelectMany(v => v).Min(n => n.Start));
            double onset = (double)Array.FindIndex(clip.Samples, s => MathF.Abs(s) > SoundThreshold) / SampleRate;
            if (onset < firstNote || onset > firstNote + LatestOnset)
                throw new InvalidDataException($"{file} is first heard at {onset:F3} s, its first note is at {firstNote:F3} s");
            double rms = Math.Sqrt(clip.Samples.Average(s => (double)s * s));
            if (clip.Peak > 1 || rms < 0.02) throw new InvalidDataException($"{file}: peak {clip.Peak:F2}, RMS {rms:F3}");
            Console.WriteLine($"  {row.StoreId}: {clip.Seconds:F1} s, first heard at {onset * 1000:F0} ms, RMS {20 * Math.Log10(rms):F1} dBFS, {new FileInfo(file).Length / 1024} KiB");
        }
    }

    static int LastEnd(SongScore score) => score.PlayedVoices.SelectMany(v => v).Max(n => n.End);

    /// <summary>The song played on a fresh synthesizer, every note at the sample of its time, mixed to mono.</summary>
    static PcmClip Render(SoundFont font, SongScore score)
    {
        var synthesizer = new Synthesizer(font, SampleRate);
        var events = new List<(int Sample, bool On, int Channel, int Key, int Velocity)>();
        foreach (var (voice, channel, program, velocity) in MidiFileWriter.Channels(score))
        {
            synthesizer.ProcessMidiMessage(channel, 0xC0, program, 0);
            foreach (ScoreNote note in voice)
            {
                events.Add((SampleAt(score, note.Start), true, channel, note.Key, velocity));
                events.Add((SampleAt(score, note.End), false, channel, note.Key, 0));
            }
        }
        // A note's end comes before a start at the same sample, so a repeated key sounds again.
        events = events.OrderBy(e => e.Sample).ThenBy(e => e.On).ToList();

        int total = SampleAt(score, LastEnd(score)) + (int)(TailSeconds * SampleRate);
        var left = new float[total];
        var right = new float[total];
        int rendered = 0;
        foreach (var e in events)
        {
            synthesizer.Render(left.AsSpan(rendered, e.Sample - rendered), right.AsSpan(rendered, e.Sample - rendered));
            rendered = e.Sample;
            if (e.On) synthesizer.NoteOn(e.Channel, e.Key, e.Velocity);
            else synthesizer.NoteOff(e.Channel, e.Key);
        }
        synthesizer.Render(left.AsSpan(rendered), right.AsSpan(rendered));
        return new PcmClip(left.Zip(right, (l, r) => (l + r) / 2).ToArray(), SampleRate);
    }

    static int SampleAt(SongScore score, int tick) => (int)Math.Round(score.Seconds(tick) * SampleRate);
}
