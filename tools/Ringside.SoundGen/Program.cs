/*
 * Renders each clip in the table and writes it as a WAV file named after it, printing its length
 * and size. Clips are handled one at a time, so a failure leaves the files already written in
 * place.
 */
using Ringside.SoundGen;
using Ringside.Tools;

// Every sound of the game, synthesized: the same bytes on every run, nothing downloaded.
var clips = new (string Name, int SampleRate, Func<float[]> Render)[]
{
    ("click", Effects.SampleRate, Effects.Click),
    ("card", Effects.SampleRate, Effects.Card),
    ("kick", Effects.SampleRate, Effects.Kick),
    ("punch", Effects.SampleRate, Effects.Punch),
    ("sparkle", Effects.SampleRate, Effects.Sparkle),
    ("drumbass", Effects.SampleRate, Effects.DrumBass),
    ("battlemusic", Loop.MusicSampleRate, BattleMusic.Render),
    ("eventmusic", Loop.MusicSampleRate, EventMusic.Render),
    ("victorymusic", Loop.MusicSampleRate, VictoryMusic.Render),
    ("menumusic", Loop.MusicSampleRate, MenuMusic.Render),
};

try
{
    // The first argument replaces the default folder, and then no checkout is searched for.
    var output = args.Length > 0 ? args[0] : Path.Combine(RepositoryRoot.Find(Directory.GetCurrentDirectory()), "assets", "Sounds");
    Directory.CreateDirectory(output);
    foreach (var (name, sampleRate, render) in clips)
    {
        var samples = render();
        var path = Path.Combine(output, name + ".wav");
        WavFile.Write(path, samples, sampleRate);
        Console.WriteLine($"{name,-13} {samples.Length / (double)sampleRate,6:0.000} s {new FileInfo(path).Length / 1024.0,8:0.0} KiB");
    }
    return 0;
}
catch (IOException error)
{
    // Also reached when no checkout is found, since DirectoryNotFoundException is an IOException;
    // other exceptions still end the program unhandled.
    Console.Error.WriteLine(error.Message);
    return 1;
}
