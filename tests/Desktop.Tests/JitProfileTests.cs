/*
 * Checks how StartUp decides, from a small count file kept beside the profile, whether a start
 * records the profile or only plays it. The table-driven test prepares a folder, asks
 * RecordsProfile once and reads back the count it left. The last test starts the real program
 * several times on one data folder and compares the profile's write time from start to start. Both
 * use a temp folder of their own and dispose of it in a finally block.
 */
using System.Diagnostics;
using Spellstroke.App;

namespace Spellstroke.Desktop.Tests;

/// <summary>
/// The start-up profile of compiled methods: the first starts of a build record it, later ones only play it
/// and leave the file as the recording starts wrote it.
/// </summary>
public class JitProfileTests
{
    private static TempFolder Folder() => new("jit");

    /// <summary>What is in the folder before a start, whether that start records, and the count it leaves.</summary>
    public static TheoryData<string, bool, string?, bool, string> Starts => new()
    {
        { "a first start", false, null, true, "B 1" },
        { "a start after one of this build", true, "B 1", true, "B 2" },
        { "a start after two of this build", true, "B 2", false, "B 2" },
        { "a start after many of this build", true, "B 9", false, "B 9" },
        { "a start after two of another build", true, "A 2", true, "B 1" },
        { "a count without its profile", false, "B 2", true, "B 1" },
        { "an unreadable count", true, "B two", true, "B 1" },
        { "a count with more words", true, "B 2 3", true, "B 1" },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void A_build_records_the_profile_in_its_first_two_starts_only(string what, bool profile, string? counted, bool records, string after)
    {
        var folder = Folder();
        string dir = folder.Path;
        try
        {
            if (profile) File.WriteAllText(Path.Combine(dir, StartUp.JitProfileName), "profile");
            // A null count leaves the file out altogether, which is a different case from a file
            // whose text is no count.
            if (counted != null) File.WriteAllText(Path.Combine(dir, StartUp.JitProfileStartsName), counted);

            // The call both answers and rewrites the count, so the file is read only afterwards.
            // With the profile there and "B 1" counted, it answers true and leaves "B 2".
            Assert.True(records == StartUp.RecordsProfile(dir, "B"), what);
            Assert.Equal(after, File.ReadAllText(Path.Combine(dir, StartUp.JitProfileStartsName)));
        }
        finally { folder.Dispose(); }
    }

    [Fact]
    public void The_build_stamp_is_one_word_and_the_same_each_time()
    {
        string stamp = StartUp.BuildStamp();
        // The count file separates stamp and number by a space, so a space in the stamp would read
        // as a count with more words, and recording would begin again.
        Assert.DoesNotContain(' ', stamp);
        Assert.Equal(stamp, StartUp.BuildStamp());
    }

    [WindowFact]
    public void Later_starts_play_the_profile_and_leave_the_file_as_the_recording_starts_wrote_it()
    {
        var folder = Folder();
        string dir = folder.Path;
        try
        {
            string profile = Path.Combine(dir, StartUp.JitProfileName);
            DateTime? recorded = null;
            // Goes two starts past the recording ones, so the unchanged file is seen after more
            // than one playing start.
            for (int start = 1; start <= StartUp.RecordingStarts + 2; start++)
            {
                var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
                foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Spellstroke.dll"), "--frames", "1", "--data-dir", dir })
                    psi.ArgumentList.Add(a);
                // OpenAL Soft's null driver, so the run needs no sound device.
                psi.Environment["ALSOFT_DRIVERS"] = "null";
                using var p = Process.Start(psi)!;
                // Both pipes are drained while the program runs; a full pipe would block it and
                // the wait below would time out.
                var err = p.StandardError.ReadToEndAsync();
                _ = p.StandardOutput.ReadToEndAsync();
                Assert.True(p.WaitForExit(120_000), "the program did not exit within two minutes");
                Assert.True(p.ExitCode == 0, $"start {start}: exit code {p.ExitCode}: {err.Result}");
                Assert.True(File.Exists(profile), $"start {start}: no profile");
                var written = File.GetLastWriteTimeUtc(profile);
                // Only the last recording start sets the time to compare with, as the recording
                // starts may each write the file.
                if (start == StartUp.RecordingStarts) recorded = written;
                if (start > StartUp.RecordingStarts) Assert.True(written == recorded, $"start {start} wrote the profile again");
                Assert.False(Directory.EnumerateDirectories(dir).Any(), $"start {start} left a folder behind");
            }
        }
        finally { folder.Dispose(); }
    }
}
