using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

// The yardstick for the game's window: a Raylib-cs window with the game's flags and nothing of the game.
//   bare-window                         draws and presents one frame, then says "trace: ready", as the game does with --trace
//   bare-window --screenshot FILE       draws one frame, saves it to FILE and exits, as the game does with --frames 1
//   bare-window --sprites N --frames F [--warm W]
//                                       draws N sprites a frame from one atlas page for W + F frames at 60 a second and
//                                       prints the draw and present figures of the last F as the game's --trace does
// HOLDOUT_BENCH_MSAA=4 asks for 4x multisampling, as it does of the game.
string? shot = null;
int sprites = -1, frames = 600, warm = 60;
for (int i = 0; i < args.Length; i++)
{
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    switch (args[i])
    {
        case "--screenshot": shot = Next(); break;
        case "--sprites": sprites = int.Parse(Next()); break;
        case "--frames": frames = int.Parse(Next()); break;
        case "--warm": warm = int.Parse(Next()); break;
        default: Console.Error.WriteLine($"bare-window: unknown option '{args[i]}'"); return 2;
    }
}

// Milliseconds since the process started, as the game's --trace start-up line counts them.
long since = Environment.TickCount64 - (long)(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
var stages = new List<string> { $"main {Environment.TickCount64 - since}" };
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
var flags = ConfigFlags.ResizableWindow;
if (Environment.GetEnvironmentVariable("HOLDOUT_BENCH_MSAA") == "4") flags |= ConfigFlags.Msaa4xHint;
Raylib.SetConfigFlags(flags);
Raylib.InitWindow(1280, 720, "bare");
stages.Add($"window {Environment.TickCount64 - since}");
if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("bare-window: the window cannot open"); return 1; }
Raylib.SetTargetFPS(0);

if (sprites < 0)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.DarkGray);
    Raylib.DrawText("bare", 20, 20, 40, Color.White);
    if (shot != null)
    {
        var img = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(img, Path.GetFullPath(shot));
        Raylib.UnloadImage(img);
    }
    Raylib.EndDrawing();
    stages.Add($"presented {Environment.TickCount64 - since}");
    Console.Out.WriteLine("trace: ready");
    Console.Out.Flush();
    Raylib.CloseWindow();
    stages.Add($"closed {Environment.TickCount64 - since}");
    Console.Out.WriteLine($"trace: start-up, ms after the process started: {string.Join(", ", stages)}");
    return 0;
}

// One page of the game's size, of soft round blobs (a zombie's size on screen), premultiplied as the game's are.
const int Page = 2048, Cell = 64;
var page = Raylib.GenImageColor(Page, Page, new Color(0, 0, 0, 0));
var rng = new Random(3);
for (int cy = 0; cy < Page / Cell; cy++)
    for (int cx = 0; cx < Page / Cell; cx++)
    {
        var c = new Color((byte)rng.Next(40, 200), (byte)rng.Next(40, 200), (byte)rng.Next(40, 200), (byte)255);
        Raylib.ImageDrawCircle(ref page, cx * Cell + Cell / 2, cy * Cell + Cell / 2, Cell / 2 - 3, c);
    }
var atlas = Raylib.LoadTextureFromImage(page);
Raylib.UnloadImage(page);
Raylib.SetTextureFilter(atlas, TextureFilter.Bilinear);

var place = new Vector2[sprites];
var cellOf = new int[sprites];
for (int i = 0; i < sprites; i++)
{
    place[i] = new Vector2(rng.Next(0, 1280), rng.Next(0, 720));
    cellOf[i] = rng.Next((Page / Cell) * (Page / Cell));
}
var draw = new List<double>();
var present = new List<double>();
var between = new List<double>();
long last = 0;
double next = Raylib.GetTime();
for (int f = 0; f < warm + frames && !Raylib.WindowShouldClose(); f++)
{
    long t0 = Stopwatch.GetTimestamp();
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(10, 11, 14, 255));
    Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
    for (int i = 0; i < sprites; i++)
    {
        int cell = cellOf[i];
        var src = new Rectangle(cell % (Page / Cell) * Cell, cell / (Page / Cell) * Cell, Cell, Cell);
        Raylib.DrawTexturePro(atlas, src, new Rectangle(place[i].X, place[i].Y, 56, 56), new Vector2(28, 28), f * 0.7f + i, Color.White);
    }
    Raylib.EndBlendMode();
    long t1 = Stopwatch.GetTimestamp();
    Raylib.EndDrawing();
    long t2 = Stopwatch.GetTimestamp();
    if (f >= warm)
    {
        draw.Add(Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds);
        present.Add(Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds);
        if (last != 0) between.Add(Stopwatch.GetElapsedTime(last, t2).TotalMilliseconds);
    }
    last = t2;
    next = Math.Max(next + 1.0 / 60, Raylib.GetTime() - 1.0 / 60);
    while (Raylib.GetTime() < next) Thread.Sleep(next - Raylib.GetTime() > 0.002 ? 1 : 0);
}
Raylib.UnloadTexture(atlas);
Raylib.CloseWindow();

static double Pct(List<double> v, double share)
{
    if (v.Count == 0) return double.NaN;
    var s = v.ToArray();
    Array.Sort(s);
    return s[Math.Clamp((int)Math.Ceiling(share * s.Length) - 1, 0, s.Length - 1)];
}
string Pair(List<double> v) => $"{Pct(v, 0.5):F2}/{Pct(v, 0.99):F2}";
var whole = draw.Zip(present, (a, b) => a + b).ToList();
Console.Out.WriteLine($"trace: bare window, {sprites} sprites a frame, frames {draw.Count} (after {warm}): median/99th percentile ms: draw {Pair(draw)}, present {Pair(present)}, the two {Pair(whole)}, between presents {Pair(between)}");
return 0;
