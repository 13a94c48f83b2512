using BenchmarkDotNet.Running;
using Tovarin.Benchmarks;

// "screens", "hitches", "tour", "startup", "idle-cpu", "quit" and "drops" give the frame-cost figures (see benchmarks/Tovarin.Benchmarks/Frames);
// "--fps" measures the headless executable directly (quick, prints the figure); "--bots", "--monkey" and "--memory"
// run the bots' balance figures, the long soak and the memory check (AutomationFigures); "--replay300" the
// recording of a 300-drop game and its headless playback; "--kill-lag" how far the settings file lags a SIGKILL; "window" compares the window
// backend with a bare Raylib-cs loop (prints the figures); anything else goes to
// BenchmarkDotNet, for example: dotnet run -c Release --project benchmarks/Tovarin.Benchmarks -- --filter '*'
if (Tovarin.Benchmarks.Window.WindowBenchmark.Handles(args))
    return Tovarin.Benchmarks.Window.WindowBenchmark.Run(args, Console.Out);
if (args.Length > 0 && args[0] == ReplayBenchmark.Flag)
    return ReplayBenchmark.Report(args[1..], Console.Out);
if (Tovarin.Benchmarks.Frames.Hitches.Handles(args))
    return Tovarin.Benchmarks.Frames.Hitches.Run(args, Console.Out);
if (Tovarin.Benchmarks.Frames.WindowFrames.Handles(args))
    return Tovarin.Benchmarks.Frames.WindowFrames.Run(args, Console.Out);
if (Tovarin.Benchmarks.Frames.StartupFigures.Handles(args))
    return Tovarin.Benchmarks.Frames.StartupFigures.Run(args, Console.Out);
if (Tovarin.Benchmarks.Frames.ProcessFigures.Handles(args))
    return Tovarin.Benchmarks.Frames.ProcessFigures.Run(args, Console.Out);
if (args.Length > 0 && args[0] == "drops")
    return Tovarin.Benchmarks.Frames.DropsFps.Run(args, Console.Out);
if (AutomationFigures.Handles(args))
    return AutomationFigures.Run(args, Console.Out);
if (args.Length > 0 && args[0] == KillLag.Flag)
    return KillLag.Run(args[1..], Console.Out);
if (args.Length > 0 && args[0] == "--fps")
    return HeadlessFps.Report(args[1..], Console.Out);

BenchmarkSwitcher.FromAssembly(typeof(HeadlessFps).Assembly).Run(args);
return 0;
