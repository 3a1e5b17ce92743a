// Generates the game's sound clips as 16-bit mono WAV files at 44.1 kHz under content/sounds/ (the
// minute-long music loops as QOA, through the engine's own codec: a fifth of the size). We have no
// recordings, so every clip is synthesised here from sines, noise and envelopes; the output is
// the same on every run (fixed seeds). Run from the repository root:
//     dotnet run tools/sounds/make_sounds.cs
#:project ../../src/Engine/Engine.csproj
using System.Text;

const int Rate = 44100;
// An optional first argument names the repository root in place of the current directory.
string outDir = Path.Combine(args.Length > 0 ? args[0] : Directory.GetCurrentDirectory(), "content", "sounds");
Directory.CreateDirectory(outDir);

Write("win", Win());
Write("fail", Fail());
Write("countdown", Countdown());
Write("click", Click());
Write("rock_fall", RockFall());
Write("checkpoint", Checkpoint());
Write("impact", Impact());
Write("load_fall", LoadFall());
Write("hitch_snap", HitchSnap());
Write("engine_low", EngineLayer(30, [1.0, 0.8, 0.6, 0.3, 0.2, 0.1], 0.7, 21));
Write("engine_high", EngineLayer(60, [0.6, 0.8, 0.7, 0.6, 0.5, 0.4, 0.3, 0.25, 0.2], 0.35, 22));
Write("tyre_squeal", Squeal());
Write("gravel", Gravel());
Write("wind", Wind());
Write("creak", Creak());
Write("rain", Rain());
Write("birds", Birds());
Write("stream", Stream());
WriteQoa("music_menu", Song(bpm: 90, bars: 24, calm: true, seed: 31));
WriteQoa("music_play", Song(bpm: 120, bars: 32, calm: false, seed: 32));

float[] Win()
{
    double[] notes = [523.25, 659.25, 783.99, 1046.5, 783.99, 1046.5];
    double[] starts = [0, 0.14, 0.28, 0.42, 0.62, 0.76];
    var s = new float[(int)(2.0 * Rate)];
    // The last note rings for 1.2 s from 0.76, ending at 1.96 inside the 2 s buffer.
    for (int k = 0; k < notes.Length; k++)
        AddTone(s, starts[k], k == notes.Length - 1 ? 1.2 : 0.35, notes[k], 0.5, bell: true);
    return Normalise(s, 0.8f);
}

float[] Fail()
{
    double[] notes = [392.0, 349.23, 311.13, 233.08];
    var s = new float[(int)(1.8 * Rate)];
    for (int k = 0; k < notes.Length; k++)
    {
        // Notes start 0.28 s apart and the first three last 0.3, so neighbours overlap slightly
        // and are summed. The last runs from 0.84 to 1.74 s, within the 1.8 s buffer.
        int start = (int)(k * 0.28 * Rate), len = (int)((k == 3 ? 0.9 : 0.3) * Rate);
        for (int i = 0; i < len && start + i < s.Length; i++)
        {
            double t = (double)i / Rate;
            double env = Math.Min(1, t / 0.01) * Math.Exp(-t * (k == 3 ? 2.5 : 6));
            // The last note sags. As the frequency is multiplied by t again below, the pitch heard
            // falls twice as fast as this factor: from 233 Hz to about 216 at 0.9 s.
            double f = notes[k] * (k == 3 ? 1 - 0.04 * t : 1);
            // A sawtooth between -1 and 1, from the distance of the phase to its nearest whole
            // cycle.
            double saw = 2 * (t * f - Math.Floor(0.5 + t * f));
            s[start + i] += (float)(env * (0.6 * Math.Sin(2 * Math.PI * f * t) + 0.25 * saw));
        }
    }
    return Normalise(s, 0.75f);
}

// A beep at the start of each second; played looped while the last seconds run out.
float[] Countdown()
{
    // The buffer is exactly one second and the beep only 0.13 s, so the silence after it sets the
    // pace when looped.
    var s = new float[Rate];
    AddTone(s, 0, 0.13, 1318.5, 0.6, bell: false);
    return Normalise(s, 0.6f);
}

float[] Click()
{
    var s = new float[(int)(0.05 * Rate)];
    var rnd = new Random(3);
    for (int i = 0; i < s.Length; i++)
    {
        double t = (double)i / Rate;
        // The decay is steep enough that the clip has faded to about e^-9 when its 50 ms are over.
        s[i] = (float)(Math.Exp(-t * 180) * (0.7 * Math.Sin(2 * Math.PI * 2400 * t) + 0.3 * (rnd.NextDouble() * 2 - 1)));
    }
    return Normalise(s, 0.6f);
}

float[] RockFall()
{
    int n = (int)(2.2 * Rate);
    var s = new float[n];
    var rnd = new Random(5);
    var rumble = LowNoise(n, 0.02f, 7);
    for (int i = 0; i < n; i++)
    {
        double t = (double)i / Rate;
        // Fades in over 50 ms, so the rumble swells up instead of starting with a click.
        s[i] = (float)(rumble[i] * Math.Min(1, t / 0.05) * Math.Exp(-t * 1.4) * 2.5);
    }
    // Knocks of stones hitting the ground.
    for (int k = 0; k < 14; k++)
    {
        // Knocks start between 0.05 and 1.55 s, at 70 to 230 Hz. The same generator also supplies
        // their noise below, so changing a knock's length or the number of draws alters all the
        // knocks after it.
        double at = 0.05 + rnd.NextDouble() * 1.5, f = 70 + rnd.NextDouble() * 160, a = 0.3 + rnd.NextDouble() * 0.7;
        int start = (int)(at * Rate);
        for (int i = 0; i < (int)(0.25 * Rate) && start + i < n; i++)
        {
            double t = (double)i / Rate;
            s[start + i] += (float)(a * Math.Exp(-t * 22) * (Math.Sin(2 * Math.PI * f * t) + 0.5 * (rnd.NextDouble() * 2 - 1)));
        }
    }
    return Normalise(s, 0.85f);
}

float[] Checkpoint()
{
    var s = new float[(int)(0.7 * Rate)];
    AddTone(s, 0, 0.6, 1567.98, 0.5, bell: true);
    // Starts 0.07 s after the first tone and overlaps it, ending at 0.67 s of the 0.7.
    AddTone(s, 0.07, 0.6, 2093.0, 0.4, bell: true);
    return Normalise(s, 0.7f);
}

float[] Impact()
{
    int n = (int)(0.5 * Rate);
    var s = new float[n];
    var noise = LowNoise(n, 0.15f, 9);
    for (int i = 0; i < n; i++)
    {
        double t = (double)i / Rate;
        // Filtered noise gives the crunch and a 60 Hz sine the weight, under one decay that leaves
        // under a thousandth by the end.
        s[i] = (float)(Math.Exp(-t * 14) * (noise[i] * 2 + 0.8 * Math.Sin(2 * Math.PI * 60 * t)));
    }
    return Normalise(s, 0.8f);
}

// A heavy, dull thud with a short wooden rattle: a load landing on the ground.
float[] LoadFall()
{
    int n = (int)(0.7 * Rate);
    var s = new float[n];
    var noise = LowNoise(n, 0.08f, 13);
    var rattle = LowNoise(n, 0.5f, 14);
    for (int i = 0; i < n; i++)
    {
        double t = (double)i / Rate;
        // The sine's pitch drops as it sounds: a phase of (48 - 20t) * t means 48 Hz at the start
        // and 20 Hz at 0.7 s.
        double thud = Math.Exp(-t * 9) * (noise[i] * 2.5 + Math.Sin(2 * Math.PI * (48 - 20 * t) * t));
        // The rattle comes in 0.08 s after the thud, and its decay is counted from then so that it
        // begins at full strength.
        double bits = t > 0.08 ? Math.Exp(-(t - 0.08) * 18) * rattle[i] * 0.6 : 0;
        s[i] = (float)(thud + bits);
    }
    return Normalise(s, 0.85f);
}

// A sharp metallic crack and a ringing clank: the tow hitch giving way.
float[] HitchSnap()
{
    int n = (int)(0.6 * Rate);
    var s = new float[n];
    // A factor of 0.9 hardly filters, which keeps the noise sharp enough for a crack.
    var noise = LowNoise(n, 0.9f, 15);
    for (int i = 0; i < n; i++)
    {
        double t = (double)i / Rate;
        double crack = Math.Exp(-t * 60) * noise[i] * 2;
        // The three partials are not multiples of one another, which makes the ring sound like
        // struck metal, not a musical note. It fades far more slowly than the crack.
        double ring = Math.Exp(-t * 7) * (0.5 * Math.Sin(2 * Math.PI * 1250 * t) + 0.35 * Math.Sin(2 * Math.PI * 1870 * t) + 0.2 * Math.Sin(2 * Math.PI * 2730 * t));
        s[i] = (float)(crack + ring);
    }
    return Normalise(s, 0.75f);
}

// Two seconds of an engine layer: firing at f Hz (a whole number of cycles, so it loops without a
// seam) with the given harmonics and some rough noise. The low layer rumbles, the high one snarls;
// the player crossfades them with the revs.
float[] EngineLayer(double f, double[] amp, double roughness, int seed)
{
    int n = 2 * Rate;
    var s = new float[n];
    var noise = LoopedLowNoise(n, 0.12f, seed);
    for (int i = 0; i < n; i++)
    {
        double t = (double)i / Rate;
        double v = 0;
        for (int h = 0; h < amp.Length; h++) v += amp[h] * Math.Sin(2 * Math.PI * f * (h + 1) * t + h * 0.9);
        double pulse = 0.6 + 0.4 * Math.Pow(0.5 + 0.5 * Math.Sin(2 * Math.PI * f / 2 * t), 2);
        s[i] = (float)(0.25 * v * pulse + roughness * noise[i]);
    }
    return Normalise(s, 0.7f);
}

// A tyre sliding on asphalt: a whine near 1 kHz that wavers, over hiss; a second that loops.
float[] Squeal()
{
    int n = Rate;
    var s = new float[n];
    var hiss = LoopedLowNoise(n, 0.6f, 23);
    for (int i = 0; i < n; i++)
    {
        double t = (double)i / Rate;
        // 1100 Hz swung by 40 Hz at 6 Hz and 15 Hz at 11 Hz: the phase is the integral of that frequency.
        double phase = 2 * Math.PI * (1100 * t - 40 / (2 * Math.PI * 6) * Math.Cos(2 * Math.PI * 6 * t) - 15 / (2 * Math.PI * 11) * Math.Cos(2 * Math.PI * 11 * t));
        s[i] = (float)(0.6 * Math.Sin(phase) + 0.25 * Math.Sin(2 * phase) + 0.3 * hiss[i]);
    }
    return Normalise(s, 0.6f);
}

// Tyres rolling on gravel: a dense crackle of small stones over a low rumble, two seconds looped.
float[] Gravel()
{
    int n = 2 * Rate;
    var s = new float[n];
    var rnd = new Random(24);
    var rumble = LoopedLowNoise(n, 0.03f, 25);
    for (int i = 0; i < n; i++) s[i] = rumble[i] * 1.5f;
    for (int k = 0; k < 900; k++)
    {
        int at = rnd.Next(n);
        double f = 1500 + rnd.NextDouble() * 3000, a = 0.1 + rnd.NextDouble() * 0.25;
        for (int i = 0; i < (int)(0.008 * Rate); i++)
        {
            double t = (double)i / Rate;
            s[(at + i) % n] += (float)(a * Math.Exp(-t * 700) * Math.Sin(2 * Math.PI * f * t));
        }
    }
    return Normalise(s, 0.6f);
}

// Wind past the cab: broad noise whose loudness swells in slow gusts, four seconds looped.
float[] Wind()
{
    int n = 4 * Rate;
    var s = new float[n];
    var low = LoopedLowNoise(n, 0.02f, 26);
    var mid = LoopedLowNoise(n, 0.12f, 27);
    for (int i = 0; i < n; i++)
    {
        double t = (double)i / Rate;
        double gust = 0.7 + 0.3 * Math.Sin(2 * Math.PI * 0.25 * t) + 0.15 * Math.Sin(2 * Math.PI * 0.75 * t + 1);
        s[i] = (float)(gust * (2.2 * low[i] + 0.5 * mid[i]));
    }
    return Normalise(s, 0.6f);
}

// A load or a hitch working against its fastenings: a short stick-slip groan.
float[] Creak()
{
    int n = (int)(0.6 * Rate);
    var s = new float[n];
    var rnd = new Random(28);
    double phase = 0;
    for (int i = 0; i < n; i++)
    {
        double t = (double)i / Rate;
        double f = 180 + 90 * Math.Sin(Math.PI * t / 0.6) + 20 * (rnd.NextDouble() - 0.5);
        phase += 2 * Math.PI * f / Rate;
        double env = Math.Sin(Math.PI * t / 0.6);
        double buzz = Math.Pow(Math.Abs(Math.Sin(phase)), 8) * Math.Sign(Math.Sin(phase));
        s[i] = (float)(env * (buzz + 0.3 * Math.Sin(3 * phase)));
    }
    return Normalise(s, 0.6f);
}

// Rain on the roof and the road: bright hiss with countless small drops, four seconds looped.
float[] Rain()
{
    int n = 4 * Rate;
    var s = new float[n];
    var rnd = new Random(29);
    var hiss = LoopedLowNoise(n, 0.5f, 30);
    for (int i = 0; i < n; i++) s[i] = hiss[i] * 0.5f;
    for (int k = 0; k < 2400; k++)
    {
        int at = rnd.Next(n);
        double f = 2500 + rnd.NextDouble() * 4000, a = 0.05 + rnd.NextDouble() * 0.2;
        for (int i = 0; i < (int)(0.01 * Rate); i++)
        {
            double t = (double)i / Rate;
            s[(at + i) % n] += (float)(a * Math.Exp(-t * 500) * Math.Sin(2 * Math.PI * f * t));
        }
    }
    return Normalise(s, 0.55f);
}

// Birds in the trees by the farm and the fields: a few chirps and trills in six quiet seconds.
float[] Birds()
{
    int n = 6 * Rate;
    var s = new float[n];
    var rnd = new Random(31);
    for (int k = 0; k < 11; k++)
    {
        double at = 0.2 + rnd.NextDouble() * 5.2, f0 = 2500 + rnd.NextDouble() * 1800;
        int notes = 1 + rnd.Next(4);
        for (int q = 0; q < notes; q++)
        {
            int i0 = (int)((at + q * 0.11) * Rate);
            double len = 0.06 + rnd.NextDouble() * 0.05, sweep = (rnd.NextDouble() - 0.3) * 1500;
            double phase = 0;
            for (int i = 0; i < (int)(len * Rate) && i0 + i < n; i++)
            {
                double t = (double)i / Rate;
                phase += 2 * Math.PI * (f0 + sweep * t / len) / Rate;
                s[i0 + i] += (float)(0.4 * Math.Sin(Math.PI * t / len) * Math.Sin(phase));
            }
        }
    }
    return Normalise(s, 0.45f);
}

// The river: low burbling noise with bubbles, four seconds looped.
float[] Stream()
{
    int n = 4 * Rate;
    var s = new float[n];
    var rnd = new Random(33);
    var flow = LoopedLowNoise(n, 0.08f, 34);
    for (int i = 0; i < n; i++) s[i] = flow[i] * 2f;
    for (int k = 0; k < 160; k++)
    {
        int at = rnd.Next(n);
        double f = 300 + rnd.NextDouble() * 500, a = 0.1 + rnd.NextDouble() * 0.2, phase = 0;
        for (int i = 0; i < (int)(0.05 * Rate); i++)
        {
            double t = (double)i / Rate;
            phase += 2 * Math.PI * f * (1 + 3 * t) / Rate;   // a bubble rises in pitch
            s[(at + i) % n] += (float)(a * Math.Exp(-t * 60) * Math.Sin(phase));
        }
    }
    return Normalise(s, 0.5f);
}

// A song of a minute or more for a mood: a chord sequence of eight, each two bars, played through
// with the lead varied on the repeats; bars and tempo chosen so it ends where it begins. The calm
// one (the menus) has soft plucks and no drums; the other (driving) a beat.
float[] Song(double bpm, int bars, bool calm, int seed)
{
    double beat = 60.0 / bpm;
    int n = (int)Math.Round(bars * 4 * beat * Rate);
    var s = new float[n];
    var rnd = new Random(seed);
    double[][] chords = calm
        ? [[261.63, 329.63, 392.0], [220.0, 261.63, 329.63], [174.61, 220.0, 261.63], [196.0, 246.94, 293.66],
           [261.63, 329.63, 392.0], [164.81, 196.0, 246.94], [174.61, 220.0, 261.63], [196.0, 246.94, 293.66]]
        : [[220.0, 261.63, 329.63], [174.61, 220.0, 261.63], [261.63, 329.63, 392.0], [196.0, 246.94, 293.66],
           [220.0, 261.63, 329.63], [146.83, 174.61, 220.0], [164.81, 207.65, 246.94], [220.0, 277.18, 329.63]];
    double[] scale = [523.25, 587.33, 659.25, 783.99, 880.0, 1046.5];
    for (int bar = 0; bar < bars; bar++)
    {
        var chord = chords[bar / 2 % chords.Length];
        double barStart = bar * 4 * beat;
        foreach (var f in chord) AddPad(s, barStart, 4 * beat, f, calm ? 0.07 : 0.06);
        if (calm)
            for (int b = 0; b < 4; b++) AddPluck(s, barStart + b * beat, beat * 0.95, chord[b % 3] * 2, 0.12);
        else
        {
            for (int b = 0; b < 8; b++) AddPluck(s, barStart + b * beat / 2, beat / 2 * 0.9, chord[0] / 2 * (b % 4 == 3 ? 2 : 1), 0.3);
            for (int b = 0; b < 4; b++)
            {
                Kick(s, barStart + b * beat, b % 2 == 0 ? 0.5 : 0.32);
                Hat(s, barStart + b * beat + beat / 2, 0.1, rnd);
                if (b % 2 == 1) Snare(s, barStart + b * beat, 0.22, rnd);
            }
        }
        // The lead: a note of the scale near the chord's top, a new turn on each pass.
        int pass = bar / (2 * chords.Length);
        for (int q = 0; q < (calm ? 2 : 4); q++)
        {
            int step = (bar * 3 + q * (2 + pass) + rnd.Next(2)) % scale.Length;
            double len = calm ? 2 * beat : beat;
            if (calm || q != 3) AddTone(s, barStart + q * len, len * 0.85, scale[step], calm ? 0.08 : 0.1, bell: calm);
        }
    }
    return Normalise(s, 0.7f);
}

// Mixes a tone into the buffer by adding, so sounds may overlap; whatever would run past the end
// is cut off. The other Add and drum functions work the same way.
void AddTone(float[] s, double start, double dur, double f, double a, bool bell)
{
    int i0 = (int)(start * Rate), len = (int)(dur * Rate);
    for (int i = 0; i < len && i0 + i < s.Length; i++)
    {
        double t = (double)i / Rate;
        // The 5 ms rise avoids a click. A bell then decays exponentially, while a plain tone holds
        // and runs down to zero over its last 30 ms.
        double env = Math.Min(1, t / 0.005) * (bell ? Math.Exp(-t * 4) : Math.Min(1, (dur - t) / 0.03));
        // The bell's second partial is slightly off the octave and dies away sooner; the plain
        // tone has a true octave.
        double v = Math.Sin(2 * Math.PI * f * t) + (bell ? 0.3 * Math.Sin(2 * Math.PI * f * 2.01 * t) * Math.Exp(-t * 8) : 0.2 * Math.Sin(2 * Math.PI * f * 2 * t));
        s[i0 + i] += (float)(a * env * v);
    }
}

void AddPad(float[] s, double start, double dur, double f, double a)
{
    int i0 = (int)(start * Rate), len = (int)(dur * Rate);
    for (int i = 0; i < len && i0 + i < s.Length; i++)
    {
        double t = (double)i / Rate;
        double env = Math.Min(1, t / 0.15) * Math.Min(1, (dur - t) / 0.15);
        // The copy at 1.003 times the pitch drifts against the first and gives a slow beat, about
        // 0.66 times a second at 220 Hz.
        double v = Math.Sin(2 * Math.PI * f * t) + 0.5 * Math.Sin(2 * Math.PI * f * 1.003 * t) + 0.2 * Math.Sin(2 * Math.PI * f * 2 * t);
        s[i0 + i] += (float)(a * env * v);
    }
}

void AddPluck(float[] s, double start, double dur, double f, double a)
{
    int i0 = (int)(start * Rate), len = (int)(dur * Rate);
    for (int i = 0; i < len && i0 + i < s.Length; i++)
    {
        double t = (double)i / Rate;
        double env = Math.Min(1, t / 0.004) * Math.Exp(-t * 5) * Math.Min(1, (dur - t) / 0.01);
        // A triangle wave from -1 to 1, folded from the phase's distance to the nearest whole
        // cycle.
        double tri = 2 * Math.Abs(2 * (t * f - Math.Floor(t * f + 0.5))) - 1;
        s[i0 + i] += (float)(a * env * tri);
    }
}

void Kick(float[] s, double start, double a)
{
    int i0 = (int)(start * Rate);
    double phase = 0;
    for (int i = 0; i < (int)(0.3 * Rate) && i0 + i < s.Length; i++)
    {
        double t = (double)i / Rate;
        // The pitch slides from 135 Hz towards 45, so the phase is summed sample by sample;
        // multiplying a changing frequency by t would give a different slide.
        phase += 2 * Math.PI * (45 + 90 * Math.Exp(-t * 30)) / Rate;
        s[i0 + i] += (float)(a * Math.Exp(-t * 9) * Math.Sin(phase));
    }
}

void Snare(float[] s, double start, double a, Random rnd)
{
    int i0 = (int)(start * Rate);
    for (int i = 0; i < (int)(0.2 * Rate) && i0 + i < s.Length; i++)
    {
        double t = (double)i / Rate;
        s[i0 + i] += (float)(a * Math.Exp(-t * 20) * ((rnd.NextDouble() * 2 - 1) + 0.4 * Math.Sin(2 * Math.PI * 190 * t)));
    }
}

void Hat(float[] s, double start, double a, Random rnd)
{
    int i0 = (int)(start * Rate);
    double prev = 0;
    for (int i = 0; i < (int)(0.05 * Rate) && i0 + i < s.Length; i++)
    {
        double t = (double)i / Rate, w = rnd.NextDouble() * 2 - 1;
        s[i0 + i] += (float)(a * Math.Exp(-t * 70) * (w - prev));   // a first difference: bright noise
        prev = w;
    }
}

// Each sample moves the output by the fraction k towards a new random value, so a small k gives
// duller and quieter noise and a k near 1 almost raw noise. The same seed repeats the same
// samples.
float[] LowNoise(int n, float k, int seed)
{
    var rnd = new Random(seed);
    var o = new float[n];
    double y = 0;
    for (int i = 0; i < n; i++) { y += k * ((rnd.NextDouble() * 2 - 1) - y); o[i] = (float)y; }
    return o;
}

// Low-passed noise that wraps: the filter runs twice round the loop so the end meets the start.
float[] LoopedLowNoise(int n, float k, int seed)
{
    var rnd = new Random(seed);
    var w = new double[n];
    for (int i = 0; i < n; i++) w[i] = rnd.NextDouble() * 2 - 1;
    var o = new float[n];
    double y = 0;
    // The first pass only brings the filter to its state at the end of the loop; the second starts
    // from there and overwrites all the samples.
    for (int pass = 0; pass < 2; pass++)
        for (int i = 0; i < n; i++) { y += k * (w[i] - y); o[i] = (float)y; }
    return o;
}

// Scales the array in place so its loudest sample reaches the given peak, and returns that same
// array: a maximum of 2 with peak 0.7 multiplies by 0.35. The tiny starting value prevents
// division by zero on silence.
float[] Normalise(float[] s, float peak)
{
    float m = 1e-6f;
    foreach (var v in s) m = Math.Max(m, Math.Abs(v));
    for (int i = 0; i < s.Length; i++) s[i] *= peak / m;
    return s;
}

void WriteQoa(string name, float[] samples)
{
    var path = Path.Combine(outDir, name + ".qoa");
    var pcm = samples.Select(v => (short)Math.Clamp((int)Math.Round(v * 32767), -32768, 32767)).ToArray();
    File.WriteAllBytes(path, Engine.QoaCodec.EncodeMono(pcm, Rate));
    File.Delete(Path.Combine(outDir, name + ".wav"));
    Console.WriteLine($"{path}: {samples.Length / (double)Rate:0.00} s");
}

void Write(string name, float[] samples)
{
    var path = Path.Combine(outDir, name + ".wav");
    using var fs = File.Create(path);
    using var w = new BinaryWriter(fs, Encoding.ASCII);
    int bytes = samples.Length * 2;
    // The u8 literals write bare bytes, where a string would get a length prefix. The RIFF size
    // leaves out its first 8 bytes: 36 of remaining header plus the data.
    w.Write("RIFF"u8); w.Write(36 + bytes); w.Write("WAVE"u8);
    // BinaryWriter picks the field width from the argument's type, so the short casts are part of
    // the format: PCM, one channel, sample rate, bytes a second, 2 bytes a frame, 16 bits.
    w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(Rate); w.Write(Rate * 2); w.Write((short)2); w.Write((short)16);
    w.Write("data"u8); w.Write(bytes);
    // Rounded and clamped before the cast, which would otherwise wrap a value out of range to the
    // opposite sign.
    foreach (var v in samples) w.Write((short)Math.Clamp((int)Math.Round(v * 32767), -32768, 32767));
    Console.WriteLine($"{path}: {samples.Length / (double)Rate:0.00} s");
}
