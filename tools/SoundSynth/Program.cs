// Makes every sound effect of the game from code, into content/Audio as 16-bit mono WAV files at
// 22050 Hz, and the music loops into content/Audio/Music. Each recipe has its own fixed seed and noise generator, so a run gives the same bytes
// every time (another CPU or runtime may round a sine differently in the last bit of a sample).
//
//   dotnet run --project tools/SoundSynth                 writes content/Audio/*.wav
//   dotnet run --project tools/SoundSynth -- <folder>     writes into another folder
//   dotnet run --project tools/SoundSynth -- --check      exits 1 when a committed file differs
//                                                         from what the recipes make now
using Tolvane.Tools.SoundSynth;

bool check = args.Contains("--check");
var folder = args.FirstOrDefault(a => !a.StartsWith("--")) ?? Path.Combine(FindRepoRoot(), "content", "Audio");
Directory.CreateDirectory(folder);

int differing = 0;
var sounds = Recipes.All.Select(r => (r.Name, Make: (Func<short[]>)(() => r.Make().Finish())));
var music = Music.All.Select(m => (Name: Path.Combine("Music", m.Name), Make: (Func<short[]>)(() => Music.ToPcm(m.Make()))));
Directory.CreateDirectory(Path.Combine(folder, "Music"));
foreach (var (name, make) in sounds.Concat(music))
{
    var pcm = make();
    var bytes = WavFile.Encode(pcm, Synth.SampleRate);
    var path = Path.Combine(folder, name + ".wav");
    float seconds = (float)pcm.Length / Synth.SampleRate;
    if (check)
    {
        bool same = File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes);
        if (!same) differing++;
        Console.WriteLine($"{(same ? "same" : "DIFFERS"),-8}{name,-18}{seconds,6:0.000} s");
    }
    else
    {
        File.WriteAllBytes(path, bytes);
        Console.WriteLine($"wrote   {name,-18}{seconds,6:0.000} s  {bytes.Length,7} bytes");
    }
}
return differing == 0 ? 0 : 1;

static string FindRepoRoot()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Windbag.slnx"))) return dir.FullName;
    throw new DirectoryNotFoundException("run from inside the repository, or give the output folder");
}
