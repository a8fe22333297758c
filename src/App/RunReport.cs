/*
 * Turns a run's world and frame statistics into one JSON object and writes it to disk. Build
 * gathers timings, scene figures, memory, save data and the log's tail without touching the file
 * system; Write then serializes that object to the given path. Build reads the world, log and
 * process as they stand when called, so it belongs after the last frame whose figures should
 * count. Write reports failure through its result and the log.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using CardRunner.Game;
using CardRunner.Platform;

namespace CardRunner.App;

/// <summary>The JSON summary --report writes at exit.</summary>
public static class RunReport
{
    public const int LogTailLines = 50;

    public static JsonObject Build(World world, FrameStats stats, int exitCode)
    {
        var (fMed, fP99) = stats.FrameMs;
        var (uMed, uP99) = stats.UpdateMs;
        var (dMed, dP99) = stats.DrawMs;
        var (cMed, cP99) = stats.DrawCalls;
        var scenes = new JsonObject();
        foreach (var (scene, frames, frameMs, calls) in stats.Scenes())
            scenes[scene] = new JsonObject
            {
                ["frames"] = frames,
                ["frame_ms"] = new JsonObject { ["median"] = Round(frameMs.median), ["p99"] = Round(frameMs.p99) },
                ["draw_calls"] = new JsonObject { ["median"] = calls.median, ["p99"] = calls.p99 },
            };
        // A JSON-backed store exports itself whole; another kind of store is copied key by key
        // through SaveOf.
        var save = world.Save is JsonSaveStore json ? json.ToJson() : SaveOf(world.Save);
        var tail = new JsonArray();
        foreach (var line in world.Log.Tail(LogTailLines)) tail.Add((JsonNode)line.ToString());
        // The stage value is cloned because a JsonNode can have only one parent. Missing text
        // measurements give null, while save_writes is 0 for a store that is not file-backed.
        return new JsonObject
        {
            ["scene"] = world.Scenes.ActiveSceneName,
            ["stage"] = world.Save.Raw(SaveKeys.StageNum)?.DeepClone(),
            ["frames"] = stats.Frames,
            ["save"] = save,
            ["errors"] = world.Log.ErrorCount,
            ["frame_ms"] = new JsonObject { ["median"] = Round(fMed), ["p99"] = Round(fP99), ["max"] = Round(stats.MaxFrameMs) },
            ["update_ms"] = new JsonObject { ["median"] = Round(uMed), ["p99"] = Round(uP99) },
            ["draw_ms"] = new JsonObject { ["median"] = Round(dMed), ["p99"] = Round(dP99) },
            ["draw_calls"] = new JsonObject { ["median"] = cMed, ["p99"] = cP99 },
            ["scene_load_ms"] = Round(stats.LongestSceneLoadMs),
            ["alloc_bytes_per_frame"] = Math.Round(stats.AllocBytesPerFrame, 1),
            ["gc_gen0"] = stats.Gen0AfterWarmup,
            ["gc_induced"] = stats.Induced,
            ["resident_mib"] = Resident(stats),
            ["scenes"] = scenes,
            ["min_text_px"] = stats.SmallestText is { } t ? Math.Round(t.pixels, 1) : null,
            ["min_text"] = stats.SmallestText?.words,
            ["time_scale_zero_s"] = Math.Round(stats.TimeScaleZeroSeconds, 3),
            ["save_writes"] = world.Save is FileSaveStore file ? file.WriteCount : 0,
            ["exit_code"] = exitCode,
            ["log_tail"] = tail,
        };
    }

    static JsonObject SaveOf(ISaveStore store)
    {
        var o = new JsonObject();
        foreach (var key in store.Keys) o[key] = store.Raw(key);
        return o;
    }

    /// <summary>
    /// Keeps four decimals, so 16.666667 ms becomes 16.6667. NaN and infinity pass through
    /// unchanged, and the JSON writer refuses them later, inside Write's try.
    /// </summary>
    static double Round(double ms) => Math.Round(ms, 4);

    /// <summary>Writes the report; a failure to write is a log line, not a crash at exit.</summary>
    public static bool Write(string path, JsonObject report, GameLog log)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            // A bare file name resolves against the current directory; the directory is null only
            // when the path is a root.
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // The text is built before the file is opened, so a value that cannot be serialized
            // leaves an existing report untouched. Otherwise that report is replaced.
            File.WriteAllText(full, report.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + Environment.NewLine);
            return true;
        }
        // Whatever the report holds (a save value the writer refuses, say), the exit goes on.
        catch (Exception e)
        {
            // The report was built earlier, so this error is not in its error count or log tail.
            log.Error($"The report could not be written to {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>Resident memory: at a fifth of the run (with --frames), at its end and its peak, with the managed heap's part.</summary>
    static JsonObject Resident(FrameStats stats)
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        // Bytes become MiB by dividing by 1024 * 1024: 157286400 gives 150. The managed heap size
        // is the one recorded at the last garbage collection, not a live figure.
        var o = new JsonObject
        {
            ["end"] = Math.Round(self.WorkingSet64 / 1048576.0, 1),
            ["peak"] = Math.Round(self.PeakWorkingSet64 / 1048576.0, 1),
            ["managed_heap"] = Math.Round(GC.GetGCMemoryInfo().HeapSizeBytes / 1048576.0, 1),
        };
        // Without a sample the key is left out rather than written as null.
        if (stats.ResidentAtAFifthMiB is { } fifth) o["at_a_fifth"] = Math.Round(fifth, 1);
        return o;
    }
}
