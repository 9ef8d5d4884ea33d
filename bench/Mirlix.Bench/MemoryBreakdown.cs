/*
 * Reads /proc/self/smaps and adds up the Rss figures of the process's mappings, in KiB, to show
 * where resident memory lies. Both entry points walk the file the same way: a mapping's header
 * line sets the current name, and the Rss line that follows is charged to it. Line returns a
 * compact split for repeated use, while Print writes a table to the console. No state is kept
 * between calls, so each result is a fresh snapshot.
 */
using System.Globalization;
using Norvane.Desktop.Rendering;

namespace Mirlix.Bench;

/// <summary>Where the working set lies (Linux): the resident memory of the process's mappings grouped by what they
/// map (a library, the managed heap's reservations, the C heap, other anonymous memory), the largest anonymous maps
/// one by one, and the managed heap by generation.</summary>
internal static partial class MemoryBreakdown
{
    /// <summary>One line: the working set split into the C heap's resident pages, other anonymous memory, the mapped
    /// files, and what glibc's allocator holds in use and free (mallinfo2; the free part is pages it has not handed
    /// back), beside the managed heap's committed memory.</summary>
    internal static string Line()
    {
        var inv = CultureInfo.InvariantCulture;
        long heap = 0, anon = 0, files = 0;
        string name = "";
        if (File.Exists("/proc/self/smaps"))
        {
            foreach (var line in File.ReadLines("/proc/self/smaps"))
            {
                var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                // A header looks like "7f10-7f20 r-xp 00000000 08:01 42 /usr/lib/x.so": its first
                // part is an address range with a dash. Field lines start with a word ending in a
                // colon, which keeps long ones such as VmFlags out.
                if (parts.Length >= 5 && parts[0].Contains('-') && !parts[0].EndsWith(':'))
                {
                    // A path may contain spaces, so everything from the sixth part on is joined
                    // again. An unnamed mapping has only five parts; its empty name sends it to
                    // the anon sum.
                    name = parts.Length >= 6 ? string.Join(' ', parts.Skip(5)) : "";
                    continue;
                }

                if (parts.Length >= 2 && parts[0] == "Rss:")
                {
                    var kib = long.Parse(parts[1], inv);
                    if (name == "[heap]")
                    {
                        heap += kib;
                    }
                    else if (name.StartsWith('/'))
                    {
                        files += kib;
                    }
                    else
                    {
                        anon += kib;
                    }
                }
            }
        }

        var m = MallInfo2();
        // The smaps sums are in KiB and are divided by 1024; the allocator and collector figures
        // are in bytes and are divided by 1048576.
        return string.Create(inv,
            $"rss {(heap + anon + files) / 1024.0:F1} MiB: [heap] {heap / 1024.0:F1}, anon {anon / 1024.0:F1}, files {files / 1024.0:F1}; malloc in use {m.uordblks / 1048576.0:F1} (mmapped {m.hblkhd / 1048576.0:F1}), free {m.fordblks / 1048576.0:F1}, arena {m.arena / 1048576.0:F1}; managed committed {GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0:F1}");
    }

    /// <summary>
    /// The native call fills this by position, so the order and the pointer-sized width of the
    /// fields have to match the C struct.
    /// </summary>
    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    private struct MallInfo
    {
        public nuint arena, ordblks, smblks, hblks, hblkhd, usmblks, fsmblks, uordblks, fordblks, keepcost;
    }

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "mallinfo2")]
    private static partial MallInfo MallInfo2();

    internal static void Print(string scene)
    {
        var inv = CultureInfo.InvariantCulture;
        if (!File.Exists("/proc/self/smaps"))
        {
            return;
        }

        var byName = new Dictionary<string, long>();
        var anon = new List<(string Range, long Rss)>();
        string? range = null;
        string name = "";
        foreach (var line in File.ReadLines("/proc/self/smaps"))
        {
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length >= 5 && parts[0].Contains('-') && !parts[0].EndsWith(':'))
            {
                range = parts[0];
                name = parts.Length >= 6 ? string.Join(' ', parts.Skip(5)) : "[anon]";
                continue;
            }

            if (parts.Length >= 2 && parts[0] == "Rss:" && range is not null)
            {
                var kib = long.Parse(parts[1], inv);
                // Files are keyed by name without directory, so the separate code and data
                // mappings of one library add up to one row.
                var key = name.StartsWith('/') ? Path.GetFileName(name) : name;
                byName[key] = byName.GetValueOrDefault(key) + kib;
                if (!name.StartsWith('/'))
                {
                    anon.Add((range + " " + name, kib));
                }
            }
        }

        var total = byName.Values.Sum();
        Console.WriteLine(string.Create(inv, $"== {scene}: rss {total / 1024.0:F1} MiB, peak so far {GameRun.PeakWorkingSetMiB():F1} MiB; gpu cache {ScenePasses.CacheCounts}"));
        foreach (var (key, kib) in byName.OrderByDescending(p => p.Value).Take(14))
        {
            Console.WriteLine(string.Create(inv, $"   {kib / 1024.0,7:F1} MiB  {key}"));
        }

        // The threshold is 1024 KiB, that is 1 MiB. Sorting is by the range's text, not by size.
        foreach (var (r, kib) in anon.Where(p => p.Rss >= 1024).OrderBy(p => p.Range))
        {
            Console.WriteLine(string.Create(inv, $"   anon {kib / 1024.0,7:F1} MiB  {r}"));
        }

        // The generation sizes date from the last collection, while GetTotalMemory(false)
        // estimates the present heap without forcing one, so the two need not add up. In this list
        // gen3 is the large object heap and gen4 the pinned one.
        var info = GC.GetGCMemoryInfo(GCKind.Any);
        var gens = string.Join(", ", info.GenerationInfo.ToArray().Select((g, i) => string.Create(inv, $"gen{i} {g.SizeAfterBytes / 1048576.0:F1}")));
        Console.WriteLine(string.Create(inv, $"   managed: heap {GC.GetTotalMemory(false) / 1048576.0:F1} MiB, committed {info.TotalCommittedBytes / 1048576.0:F1}, {gens}"));
    }
}
