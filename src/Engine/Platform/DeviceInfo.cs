using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Hosting;
using Tavo.Engine.Storage;

namespace Tavo.Engine.Platform;

/// <summary>
/// What the game may know about the device: a stable identifier, the operating system, the model
/// and the name. The identifier is kept in a file beside the preferences; the first run takes it
/// from the machine id when one is readable (hashed for this application, never the raw id), or
/// else makes a random one.
/// </summary>
public sealed class DeviceInfo : EngineSystem
{
    /// <summary>Name of the identifier's file in the preferences folder.</summary>
    public const string IdFileName = "device-id";

    public const string DefaultMachineIdPath = "/etc/machine-id";

    // Fixed key of this application: the machine id is only ever shown through a hash with it.
    private static readonly byte[] _applicationKey = Guid.Parse("790c33ee-7934-437d-9883-ded52bccb976").ToByteArray();

    private readonly string _folder;
    private readonly string? _machineIdPath;
    private string? _id;
    private string? _model;

    /// <param name="idFolder">Folder of the identifier's file (the preferences folder).</param>
    /// <param name="machineIdPath">The system's machine id file; null to use none.</param>
    public DeviceInfo(string idFolder, string? machineIdPath = DefaultMachineIdPath)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(idFolder);
        _folder = Path.GetFullPath(idFolder);
        _machineIdPath = machineIdPath;
    }

    /// <summary>The running engine's device information.</summary>
    public static DeviceInfo Current => For(EngineRuntime.Require());

    /// <summary>32 lower-case hexadecimal digits, the same on every run of this device.</summary>
    public string DeviceUniqueIdentifier => _id ??= ResolveId();

    /// <summary>The operating system and its version, as the runtime describes it.</summary>
    public string OperatingSystem => RuntimeInformation.OSDescription;

    public string DeviceModel => _model ??= ReadModel();

    public string DeviceName => Environment.MachineName;

    public DevicePlatform Platform =>
        System.OperatingSystem.IsAndroid() ? DevicePlatform.Android
        : System.OperatingSystem.IsIOS() ? DevicePlatform.IOS
        : System.OperatingSystem.IsWindows() ? DevicePlatform.Windows
        : System.OperatingSystem.IsMacOS() ? DevicePlatform.MacOS
        : System.OperatingSystem.IsLinux() ? DevicePlatform.Linux
        : DevicePlatform.Unknown;

    public string IdFilePath => Path.Combine(_folder, IdFileName);

    /// <summary>The device information of <paramref name="runtime"/>, kept beside its preferences file.</summary>
    public static DeviceInfo For(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var info = runtime.GetSystem<DeviceInfo>();
        if (info is null)
        {
            var folder = Path.GetDirectoryName(PreferencesStore.ResolvePath(runtime.Options)) ?? AppContext.BaseDirectory;
            info = new DeviceInfo(folder);
            runtime.AddSystem(info);
        }

        return info;
    }

    private string ResolveId()
    {
        var stored = ReadStoredId();
        if (stored is not null)
        {
            return stored;
        }

        var id = DeriveFromMachineId() ?? Guid.NewGuid().ToString("N");
        Store(id);
        return id;
    }

    private string? ReadStoredId()
    {
        string text;
        try
        {
            if (!File.Exists(IdFilePath))
            {
                return null;
            }

            text = File.ReadAllText(IdFilePath).Trim();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.LogWarning($"Device id file '{IdFilePath}' could not be read ({ex.Message}); a new id is made.");
            return null;
        }

        if (Guid.TryParseExact(text, "N", out var guid))
        {
            return guid.ToString("N");
        }

        EngineLog.LogWarning($"Device id file '{IdFilePath}' does not hold an id; a new one replaces it.");
        return null;
    }

    // The machine id is a secret of the system: only an application-specific hash of it leaves here.
    private string? DeriveFromMachineId()
    {
        if (_machineIdPath is null)
        {
            return null;
        }

        string text;
        try
        {
            text = File.ReadAllText(_machineIdPath).Trim();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        if (text.Length != 32 || !Guid.TryParseExact(text, "N", out _) || text.All(c => c == '0'))
        {
            return null;
        }

        var hash = HMACSHA256.HashData(Convert.FromHexString(text), _applicationKey);
        return Convert.ToHexStringLower(hash.AsSpan(0, 16));
    }

    private void Store(string id)
    {
        var temp = IdFilePath + PreferencesStore.TempSuffix;
        try
        {
            Directory.CreateDirectory(_folder);
            File.WriteAllText(temp, id + "\n");
            File.Move(temp, IdFilePath, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(temp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // Nothing more to do.
            }

            EngineLog.LogWarning($"Device id could not be stored in '{IdFilePath}' ({ex.Message}); it may differ on the next run.");
        }
    }

    private static string ReadModel()
    {
        string? vendor = null;
        string? product = null;
        if (System.OperatingSystem.IsLinux())
        {
            vendor = ReadFirstLine("/sys/class/dmi/id/sys_vendor");
            product = ReadFirstLine("/sys/class/dmi/id/product_name");
        }
        else if (System.OperatingSystem.IsWindows())
        {
            vendor = ReadWindowsBios("SystemManufacturer");
            product = ReadWindowsBios("SystemProductName");
        }

        vendor = Meaningful(vendor);
        product = Meaningful(product);
        if (product is not null)
        {
            return vendor is null || product.StartsWith(vendor, StringComparison.OrdinalIgnoreCase) ? product : vendor + " " + product;
        }

        return "PC (" + RuntimeInformation.OSArchitecture.ToString().ToLowerInvariant() + ")";
    }

    // Firmware often ships placeholders instead of a name.
    private static string? Meaningful(string? value)
    {
        if (string.IsNullOrWhiteSpace(value))
        {
            return null;
        }

        value = value.Trim();
        return value.Contains("O.E.M.", StringComparison.OrdinalIgnoreCase)
            || value.Equals("System Product Name", StringComparison.OrdinalIgnoreCase)
            || value.Equals("System manufacturer", StringComparison.OrdinalIgnoreCase)
            || value.Equals("Default string", StringComparison.OrdinalIgnoreCase)
            ? null
            : value;
    }

    private static string? ReadFirstLine(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadLines(path).FirstOrDefault() : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    [System.Runtime.Versioning.SupportedOSPlatform("windows")]
    private static string? ReadWindowsBios(string name)
    {
        try
        {
            using var key = Microsoft.Win32.Registry.LocalMachine.OpenSubKey(@"HARDWARE\DESCRIPTION\System\BIOS");
            return key?.GetValue(name) as string;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            return null;
        }
    }
}
