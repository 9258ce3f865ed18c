/*
 * Gives a test a uniquely named directory and deletes it on Dispose, swallowing IO and access
 * errors so that a failed cleanup does not fail the test.
 */
namespace Tests.Shared.Files;

/// <summary>A fresh directory under the system temp directory, removed with everything in it.</summary>
public sealed class TempDirectory : IDisposable
{
    public TempDirectory()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string Combine(params string[] parts) => System.IO.Path.Combine([Path, .. parts]);

    public void Dispose()
    {
        try
        {
            if (!OperatingSystem.IsWindows())
            {
                // Removing entries needs write and execute rights on their directory, so rights a
                // test took away are restored first. Prepend adds the root, which the enumeration
                // leaves out.
                foreach (var dir in Directory.EnumerateDirectories(Path, "*", SearchOption.AllDirectories).Prepend(Path))
                {
                    File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
                }
            }
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
