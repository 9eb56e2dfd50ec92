using Engine;
using Velmora.App;

// The desktop program: boots the launcher scene (which checks, updates and hands over to the game) in a window at
// 60 frames per second, or headless, until it is closed (close button or Escape) or quits.
//   --frames N           quit after N frames
//   --screenshot PATH    write the last frame to an image file (PNG) before quitting (exit code 1 if it cannot be)
//   --plane xy|xz        start in that view plane (Tab switches at run time)
//   --scene demo         show the engine's demo scene instead of the launcher
//   --headless           run without a window
//   --servers embedded   (default) run the local servers inside the program, on the built-in ports, over the
//                        server tree beside it; --preset NAME, --rate BYTES_PER_SECOND and --request-log FILE
//                        set their state, download rate and request log
//   --servers external   use servers that already run
//   --launch-options F   read the launch options from F instead of LaunchOptions.json beside the program
//   --server-list URL    development: read the development server list (Local, Development, Test) from URL
//   --capture TEXT N P   development: write the frame in which a log line holding TEXT is written, or N frames
//                        after it, to the PNG file P (repeatable)
//   --quit-on TEXT N     development: quit (code 0) N frames after the first log line holding TEXT
var settings = AppArguments.Parse(args);
if (settings.Error is not null)
{
    Console.Error.WriteLine(settings.Error);
    Console.Error.WriteLine(AppArguments.Usage);
    return 2;
}
return ProgramRun.Run(settings, args);
