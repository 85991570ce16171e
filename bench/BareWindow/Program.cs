using Raylib_cs;

// The yardstick for the game's first frame: a Raylib-cs window with the game's flags that draws one
// frame and says so, as the game does with --trace.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
Raylib.InitWindow(1280, 720, "bare");
Raylib.SetTargetFPS(60);
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.DarkGray);
Raylib.DrawText("bare", 20, 20, 40, Color.White);
Raylib.EndDrawing();
Console.Out.WriteLine("trace: ready");
Console.Out.Flush();
Raylib.CloseWindow();
