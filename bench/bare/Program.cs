using Raylib_cs;

// Opens a 540x960 window, draws one frame and closes: what any Raylib-cs program pays before its first picture.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(540, 960, "bare");
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.SkyBlue);
Raylib.DrawText("bare", 20, 20, 40, Color.White);
Raylib.EndDrawing();
Raylib.CloseWindow();
