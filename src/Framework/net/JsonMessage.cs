using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Tavo.Engine.Diagnostics;

namespace MirnBasic.Common;

/// <summary>
/// Base of every network message: a plain record written as UTF-8 JSON whose keys are its public field
/// names, exactly as declared.
/// </summary>
public abstract class JsonMessage : IMessage
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        // Keys are field names letter for letter; a reply must match them exactly too.
        PropertyNameCaseInsensitive = false,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        MaxDepth = 16,
    };

    /// <summary>Sets <paramref name="d"/> to the UTF-8 JSON of this message's public fields.</summary>
    public virtual void ToData(out byte[]? d) => d = Serialize(this);

    /// <summary>Replies are read with <see cref="Deserialize{T}"/>.</summary>
    public virtual void FromData(byte[]? d)
    {
    }

    /// <summary>The UTF-8 JSON of this message's public fields, as <see cref="ToData"/> gives it.</summary>
    public byte[] GetBytes() => Serialize(this);

    /// <summary>The UTF-8 JSON of all public fields of the object's actual class, inherited ones included.</summary>
    public static byte[] Serialize<T>(T obj)
    {
        if (obj is null)
        {
            return Encoding.UTF8.GetBytes("null");
        }

        return JsonSerializer.SerializeToUtf8Bytes(obj, obj.GetType(), Options);
    }

    /// <summary>The bytes read as a <typeparamref name="T"/>; none for absent data, and none (logged) for bytes that are not one.</summary>
    public static T? Deserialize<T>(byte[]? data)
    {
        if (TryDeserialize<T>(data, out var value, out var error))
        {
            return value;
        }

        LogBadReply(typeof(T).Name, error!);
        return default;
    }

    /// <summary>Like <see cref="Deserialize{T}"/>, but a bad reply gives false and a message naming the type and the fault.</summary>
    public static bool TryDeserialize<T>(byte[]? data, out T? value, out string? error)
    {
        error = null;
        if (data == null)
        {
            value = default;
            return true;
        }

        try
        {
            value = JsonSerializer.Deserialize<T>(data, Options);
            return true;
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            value = default;
            error = $"{typeof(T).Name}: {ex.Message}";
            return false;
        }
    }

    internal static void LogBadReply(string what, string error) => EngineLog.LogWarning($"Net: {what} is not readable ({error})");
}
