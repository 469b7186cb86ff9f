using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

// Opens a window like the game's (same size and flags), draws one cube, reports the presented frame and closes.
SetTraceLogLevel(TraceLogLevel.Warning);
SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
InitWindow(720, 1280, "Slingway");
if (!IsWindowReady())
{
    Console.Error.WriteLine("error: the window could not be created");
    return 3;
}
var camera = new Camera3D(new Vector3(4f, 4f, 6f), Vector3.Zero, Vector3.UnitY, 50f, CameraProjection.Perspective);
BeginDrawing();
ClearBackground(Color.SkyBlue);
BeginMode3D(camera);
DrawCube(Vector3.Zero, 2f, 2f, 2f, Color.Red);
EndMode3D();
EndDrawing();
Console.Out.WriteLine("first frame presented");
CloseWindow();
return 0;
