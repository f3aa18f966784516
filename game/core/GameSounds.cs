using Morvane.Engine.Audio;

namespace Morvane.Game;

/// <summary>
/// The game's music and shared interface sounds, synthesized at start-up. Made once per process and cached:
/// they are data, not scene objects.
/// </summary>
public static class GameSounds
{
    // Rendered on workers (the music takes a few hundred milliseconds, the jingles tens): nothing at start-up
    // waits for them, and each sounds once it is there, long before it is first played.
    private static readonly Lazy<AudioClip> _menuMusic = new(() => AudioClip.Deferred("MenuMusic", MakeMenuMusic, MUSIC_SAMPLE_RATE));
    private static readonly Lazy<AudioClip> _gameplayMusic = new(() => AudioClip.Deferred("GameplayMusic", MakeGameplayMusic, MUSIC_SAMPLE_RATE));
    private static readonly Lazy<AudioClip> _defeat = new(() => AudioClip.Deferred("Defeat", MakeDefeat));
    private static readonly Lazy<AudioClip> _victory = new(() => AudioClip.Deferred("Victory", MakeVictory));
    private static readonly Lazy<AudioClip> _button = new(() => AudioClip.Deferred("Button", MakeButton));
    private static readonly Lazy<AudioClip> _closed = new(() => AudioClip.Deferred("Closed", MakeClosed));

    public static AudioClip MenuMusic => _menuMusic.Value;
    public static AudioClip GameplayMusic => _gameplayMusic.Value;
    public static AudioClip Defeat => _defeat.Value;
    public static AudioClip Victory => _victory.Value;
    public static AudioClip Button => _button.Value;
    public static AudioClip Closed => _closed.Value;

    /// <summary>Starts rendering the music and the shared sounds on worker threads, so the first menu does not wait for them.</summary>
    public static void Prewarm()
    {
        _ = _menuMusic.Value;
        _ = _gameplayMusic.Value;
        _ = _defeat.Value;
        _ = _victory.Value;
        _ = _button.Value;
        _ = _closed.Value;
    }

    // The loops' tonal voices are low-passed under 3.5 kHz and the hats sit below 11 kHz: half the usual rate holds
    // them, in half the memory (about 6 MB less for the two) and half the rendering time; the mixer resamples.
    private const int MUSIC_SAMPLE_RATE = 22050;

    // A calm, bouncy tune in C major: soft square lead, triangle bass, light percussion. 100 bpm × 64 beats = 38.4 s.
    private static AudioClip MakeMenuMusic()
    {
        var lead = new Instrument { Wave = Waveform.Square, Duty = 0.25f, Envelope = new Adsr(0.01f, 0.12f, 0.45f, 0.08f), Volume = 0.22f, LowPass = 3200f };
        var bass = new Instrument { Wave = Waveform.Triangle, Envelope = new Adsr(0.005f, 0.1f, 0.7f, 0.05f), Volume = 0.45f };
        var pad = new Instrument { Wave = Waveform.Sine, Envelope = Adsr.Pad, Volume = 0.12f };
        var hat = new Instrument { Wave = Waveform.Noise, Envelope = new Adsr(0.001f, 0.03f, 0f, 0.01f), Volume = 0.08f, HighPass = 6000f };
        var seq = new Sequencer(100f, 64f, MUSIC_SAMPLE_RATE);
        const string phraseA = "C5 . E5 G5 | A5 - G5 . | E5 . D5 C5 | D5 - - . | C5 . E5 G5 | A5 - C6 . | B4 . D5 G5 | C5 - - .";
        const string phraseB = "F5 . A5 F5 | E5 - C5 . | D5 . F5 D5 | C5 - G4 . | A4 . C5 E5 | D5 - B4 . | C5 . D5 E5 | C5 - - .";
        seq.Pattern(lead, phraseA, 0.5f, 0f).Pattern(lead, phraseB, 0.5f, 16f)
           .Pattern(lead, phraseA, 0.5f, 32f).Pattern(lead, phraseB, 0.5f, 48f);
        const string bassLine = "C3 . G2 . | A2 . E2 . | F2 . C3 . | G2 . G2 . ";
        for (int bar = 0; bar < 4; bar++) seq.Pattern(bass, bassLine, 1f, bar * 16f);
        string[] chords = { "C4", "A3", "F3", "G3" };
        for (int i = 0; i < 16; i++) seq.Add(pad, i * 4f, 3.5f, chords[i % 4], 0.8f);
        for (int i = 0; i < 64; i++) seq.Add(hat, i + 0.5f, 0.1f, 8000f, i % 2 == 0 ? 1f : 0.6f);
        return seq.ToClip("MenuMusic", 0.7f);
    }

    // Driving and brighter for play: 128 bpm × 72 beats = 33.75 s, kick and snare, arpeggiated lead in A minor.
    private static AudioClip MakeGameplayMusic()
    {
        var arp = new Instrument { Wave = Waveform.Square, Duty = 0.5f, Envelope = new Adsr(0.003f, 0.08f, 0.2f, 0.03f), Volume = 0.16f, LowPass = 2800f };
        var lead = new Instrument { Wave = Waveform.Saw, Envelope = new Adsr(0.01f, 0.2f, 0.5f, 0.08f), Volume = 0.14f, LowPass = 2200f, VibratoDepth = 0.15f, VibratoRate = 5f };
        var bass = new Instrument { Wave = Waveform.Square, Duty = 0.5f, Envelope = new Adsr(0.003f, 0.1f, 0.6f, 0.04f), Volume = 0.3f, LowPass = 700f };
        var kick = new Instrument { Wave = Waveform.Sine, Envelope = new Adsr(0.001f, 0.18f, 0f, 0.02f), Volume = 0.75f, PitchEnd = 0.3f, SweepTime = 0.12f, Frequency = 140f };
        var snare = new Instrument { Wave = Waveform.Noise, Envelope = new Adsr(0.001f, 0.12f, 0f, 0.03f), Volume = 0.25f, HighPass = 1500f };
        var seq = new Sequencer(128f, 72f, MUSIC_SAMPLE_RATE);
        string[] roots = { "A3", "F3", "C4", "G3" };
        string[][] arps =
        {
            new[] { "A4", "C5", "E5", "C5" }, new[] { "F4", "A4", "C5", "A4" },
            new[] { "C5", "E5", "G5", "E5" }, new[] { "G4", "B4", "D5", "B4" }
        };
        for (int bar = 0; bar < 18; bar++)
        {
            int chord = bar % 4;
            float b0 = bar * 4f;
            for (int s = 0; s < 8; s++) seq.Add(arp, b0 + s * 0.5f, 0.45f, arps[chord][s % 4], s % 2 == 0 ? 1f : 0.7f);
            seq.Add(bass, b0, 0.9f, roots[chord]).Add(bass, b0 + 1.5f, 0.4f, roots[chord]).Add(bass, b0 + 2f, 0.9f, roots[chord]).Add(bass, b0 + 3.5f, 0.4f, roots[chord]);
            seq.Add(kick, b0, 0.2f, 140f).Add(kick, b0 + 2f, 0.2f, 140f).Add(kick, b0 + 2.5f, 0.2f, 140f, 0.7f);
            seq.Add(snare, b0 + 1f, 0.15f, 0f).Add(snare, b0 + 3f, 0.15f, 0f);
        }
        const string melody = "E5 - - D5 | C5 - A4 - | C5 - D5 - | E5 - - - | F5 - E5 D5 | C5 - A4 - | B4 - C5 D5 | B4 - - - ";
        seq.Pattern(lead, melody, 0.5f, 16f).Pattern(lead, melody, 0.5f, 48f);
        return seq.ToClip("GameplayMusic", 0.7f);
    }

    // A sad falling three-note phrase.
    private static AudioClip MakeDefeat()
    {
        var voice = new Instrument { Wave = Waveform.Triangle, Envelope = new Adsr(0.01f, 0.3f, 0.5f, 0.35f), Volume = 0.6f, VibratoDepth = 0.2f, VibratoRate = 6f };
        var seq = new Sequencer(90f, 5f).Pattern(voice, "G4 - E4 - C4 - - - - -", 0.5f);
        return ToOneShot(seq, "Defeat");
    }

    // A rising major fanfare.
    private static AudioClip MakeVictory()
    {
        var brass = new Instrument { Wave = Waveform.Square, Duty = 0.3f, Envelope = new Adsr(0.01f, 0.15f, 0.6f, 0.25f), Volume = 0.4f, LowPass = 3500f };
        var seq = new Sequencer(160f, 6f).Pattern(brass, "C5 E5 G5 C6 - - G5 C6 - - - -", 0.5f);
        return ToOneShot(seq, "Victory");
    }

    // A short bright click-pop.
    private static AudioClip MakeButton()
    {
        var t = new Tone(Waveform.Square, 880f, 0.04f) { EndFrequency = 1320f, Envelope = new Adsr(0.002f, 0.04f, 0f, 0.02f), Volume = 0.5f, Duty = 0.5f, LowPass = 5000f };
        var body = Synth.Render(t);
        Synth.Normalize(body, 0.7f);
        return AudioClip.Create("Button", body);
    }

    // A dull downward "nope".
    private static AudioClip MakeClosed()
    {
        var a = new Tone(Waveform.Square, 330f, 0.07f) { Envelope = new Adsr(0.002f, 0.06f, 0.2f, 0.03f), Volume = 0.5f, LowPass = 1800f };
        var b = new Tone(Waveform.Square, 220f, 0.12f) { Envelope = new Adsr(0.002f, 0.1f, 0.2f, 0.05f), Volume = 0.5f, LowPass = 1500f };
        var body = Synth.Concat(Synth.Render(a), Synth.Silence(0.02f), Synth.Render(b));
        Synth.Normalize(body, 0.7f);
        return AudioClip.Create("Closed", body);
    }

    /// <summary>Renders a sequence once (not as a loop), with its last notes allowed to ring out.</summary>
    private static AudioClip ToOneShot(Sequencer seq, string name)
    {
        var tail = seq.Render(0f);
        Synth.FadeOut(tail, 0.05f);
        Synth.Normalize(tail, 0.75f);
        return AudioClip.Create(name, tail);
    }
}
