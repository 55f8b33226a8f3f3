using System.Runtime.InteropServices;

namespace BuildingActs.LibraryGenerator;

/// <summary>
/// A second name for a file already written: a hard link where the system makes one (the library then
/// costs the disk one copy of each repeated file), a copy otherwise.
/// </summary>
internal static class FileLinks
{
    public static void LinkOrCopy(string source, string target)
    {
        File.Delete(target);
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
        {
            if (link(source, target) == 0) return;
        }
        File.Copy(source, target, overwrite: true);
    }

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int link(string existing, string created);
}
