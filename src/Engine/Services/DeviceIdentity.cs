using System.Security.Cryptography;
using System.Text;
using Engine.Logging;

namespace Engine.Services;

/// <summary>Finds a stable identifier for this device and application.</summary>
internal static class DeviceIdentity
{
    internal const string FileName = "device-id.txt";

    private static readonly string[] MachineIdFiles = { "/etc/machine-id", "/var/lib/dbus/machine-id" };

    /// <summary>
    /// A hash of the system's machine id and the application identifier when the system has one
    /// (so each application sees its own id); otherwise a GUID made once and kept in the data folder.
    /// </summary>
    public static string Resolve(string appIdentifier, string dataFolder)
    {
        string machineId = ReadMachineId();
        if (machineId != null)
        {
            byte[] hash = SHA256.HashData(Encoding.UTF8.GetBytes(machineId + "|" + appIdentifier));
            return Convert.ToHexStringLower(hash, 0, 20);
        }
        return ReadOrCreateStored(dataFolder);
    }

    private static string ReadMachineId()
    {
        foreach (string file in MachineIdFiles)
        {
            try
            {
                if (File.Exists(file))
                {
                    string id = File.ReadAllText(file).Trim();
                    if (id.Length > 0)
                    {
                        return id;
                    }
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Try the next source.
            }
        }
        return null;
    }

    internal static string ReadOrCreateStored(string dataFolder)
    {
        string path = Path.Combine(dataFolder, FileName);
        try
        {
            if (File.Exists(path))
            {
                string stored = File.ReadAllText(path).Trim();
                if (Guid.TryParse(stored, out Guid guid))
                {
                    return guid.ToString("N");
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"cannot read the device id from {path}: {ex.Message}");
        }

        string created = Guid.NewGuid().ToString("N");
        try
        {
            AtomicFile.WriteAllText(path, created);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"cannot store the device id in {path}, it holds for this run only: {ex.Message}");
        }
        return created;
    }
}
