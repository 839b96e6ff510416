using BenchmarkDotNet.Running;
using Quarrow.Bench;

// dotnet run -c Release --project bench/Quarrow.Bench -- --filter '*Frame*'
// dotnet run -c Release --project bench/Quarrow.Bench -- --loop arena 3000   (or swarm, draw, drawbare, companions, level, bullets, rockets)
//   runs one benchmark's frame in a plain loop, for a profiler to attach to (dotnet-trace collect -- ...).
// dotnet run -c Release --project bench/Quarrow.Bench -- --loop swarm 600 --allocations [--which-frames]
//   the same, and what the frames allocate, by type, from the runtime's allocation samples; with --which-frames,
//   every frame that allocated on the loop's thread, how much, and how many pooled copies it cloned.
// dotnet run -c Release --project bench/Quarrow.Bench -- --draw-rounds 2000 [BLOCK]
//   the swarm's frame drawn by the renderer and by a bare sprite batch in turn, BLOCK frames of each (1 unless given),
//   in one process (needs a display).
// dotnet run -c Release --project bench/Quarrow.Bench -- --draw-picture FILE
//   writes the swarm's frame as the renderer draws it to FILE (png), to compare the picture before and after a change.
if (args.Length >= 2 && args[0] == "--draw-picture")
{
    var picture = new SwarmDrawBenchmark { Present = false };
    picture.Setup();
    picture.SaveFrame(args[1]);
    picture.Cleanup();
    return 0;
}
if (args.Length >= 1 && args[0] == "--draw-rounds")
{
    DrawRounds.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 2000,
        args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 1);
    return 0;
}
if (args.Length >= 2 && args[0] == "--loop")
{
    var sampleAllocations = args.Contains("--allocations");
    var frames = args.Length > 2 && !args[2].StartsWith("--", StringComparison.Ordinal) ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 3000;
    Action frame;
    Quarrow.Engine.ObjectPool? pool = null;
    Action cleanup;
    switch (args[1])
    {
        case "arena":
        case "swarm":
            var arena = args[1] == "swarm" ? new SwarmFrameBenchmark() : new ArenaFrameBenchmark();
            arena.Setup();
            frame = arena.OneFrame;
            pool = arena.Simulation.Pool;
            arena.Census();
            cleanup = arena.Cleanup;
            break;
        case "draw":
        case "drawbare":
            var draw = new SwarmDrawBenchmark { Present = true };
            draw.Setup();
            frame = args[1] == "draw" ? draw.Ours : draw.Bare;
            cleanup = draw.Cleanup;
            break;
        case "companions":
            var companions = new CompanionFrameBenchmark();
            companions.Setup();
            frame = companions.OneFrame;
            cleanup = companions.Cleanup;
            break;
        case "level":
            var level = new LevelFrameBenchmark();
            level.Setup();
            frame = level.OneFrame;
            cleanup = level.Cleanup;
            break;
        case "bullets":
        case "rockets":
            var bullets = new BulletsBenchmark { Rockets = args[1] == "rockets" ? 30 : 0 };
            bullets.Setup();
            frame = () => bullets.Frame();
            cleanup = bullets.Cleanup;
            break;
        default:
            Console.Error.WriteLine("--loop takes arena, swarm, draw, drawbare, companions, level, bullets or rockets");
            return 2;
    }
    using var sampler = sampleAllocations ? new AllocationSampler() : null;
    sampler?.Start();
    var gcs = new[] { GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2) };
    var paused = GC.GetTotalPauseDuration();
    var allocated = GC.GetTotalAllocatedBytes(precise: true);
    var clock = System.Diagnostics.Stopwatch.StartNew();
    // With --which-frames: every frame whose own thread allocated, how much, and how many pooled copies were cloned in it.
    var whichFrames = args.Contains("--which-frames");
    var perFrameLog = whichFrames ? new (long Bytes, long Cloned)[frames] : null;
    var before = GC.GetAllocatedBytesForCurrentThread();
    var clonedBefore = pool?.Made ?? 0;
    for (var i = 0; i < frames; i++)
    {
        frame();
        if (perFrameLog == null) continue;
        var now = GC.GetAllocatedBytesForCurrentThread();
        var cloned = pool?.Made ?? 0;
        perFrameLog[i] = (now - before, cloned - clonedBefore);
        before = now;
        clonedBefore = cloned;
    }
    var ms = clock.Elapsed.TotalMilliseconds;
    var perFrame = (GC.GetTotalAllocatedBytes(precise: true) - allocated) / (double)frames;
    Console.WriteLine($"// {frames} frames, {ms / frames:F3} ms a frame on average, " +
        (perFrame < 1024 ? $"{perFrame:F1} B" : $"{perFrame / 1024.0:F1} KB") + " allocated a frame");
    Console.WriteLine($"// collections gen0 {GC.CollectionCount(0) - gcs[0]}, gen1 {GC.CollectionCount(1) - gcs[1]}, " +
        $"gen2 {GC.CollectionCount(2) - gcs[2]}; paused {(GC.GetTotalPauseDuration() - paused).TotalMilliseconds / frames:F3} ms a frame");
    if (perFrameLog != null)
    {
        for (var i = 0; i < frames; i++)
        {
            if (perFrameLog[i].Bytes > 0) Console.WriteLine($"// frame {i}: {perFrameLog[i].Bytes} B, {perFrameLog[i].Cloned} pooled copies cloned");
        }
    }
    sampler?.Stop();
    sampler?.Print(frames);
    cleanup();
    return 0;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
