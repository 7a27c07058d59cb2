using Tavo.Engine.Diagnostics;

namespace MirnBasic.FSM;

/// <summary>Process-wide named int and bool parameters read by transition conditions.</summary>
public class ParameterManager
{
    private static ParameterManager? _instance;

    private readonly Dictionary<string, int> intParameter = new();
    private readonly Dictionary<string, bool> boolParameter = new();

    public static ParameterManager Instance => _instance ??= new ParameterManager();

    public void AddInt(string paraName, int value)
    {
        if (string.IsNullOrEmpty(paraName))
        {
            EngineLog.LogWarning("参数名称不能为空");
            return;
        }

        if (!intParameter.TryAdd(paraName, value))
        {
            EngineLog.LogWarning(string.Format("已包含名称为{0}的int参数,无法添加", paraName));
        }
    }

    public void AddBool(string paraName, bool value)
    {
        if (string.IsNullOrEmpty(paraName))
        {
            EngineLog.LogWarning("参数名称不能为空");
            return;
        }

        if (!boolParameter.TryAdd(paraName, value))
        {
            EngineLog.LogWarning(string.Format("已包含名称为{0}的bool参数,无法添加", paraName));
        }
    }

    public void RemoveInt(string paraName)
    {
        if (string.IsNullOrEmpty(paraName))
        {
            EngineLog.LogWarning("参数名称不能为空");
            return;
        }

        if (!intParameter.Remove(paraName))
        {
            EngineLog.LogWarning(string.Format("没有名称为{0}的int参数,无法移除", paraName));
        }
    }

    public void RemoveBool(string paraName)
    {
        if (string.IsNullOrEmpty(paraName))
        {
            EngineLog.LogWarning("参数名称不能为空");
            return;
        }

        if (!boolParameter.Remove(paraName))
        {
            EngineLog.LogWarning(string.Format("没有名称为{0}的bool参数,无法移除", paraName));
        }
    }

    public int? GetInt(string paraName)
    {
        if (paraName != null && intParameter.TryGetValue(paraName, out var v))
        {
            return v;
        }

        EngineLog.LogWarning(string.Format("没有名称为{0}的int参数,返回null", paraName));
        return null;
    }

    public bool? GetBool(string paraName)
    {
        if (paraName != null && boolParameter.TryGetValue(paraName, out var v))
        {
            return v;
        }

        EngineLog.LogWarning(string.Format("没有名称为{0}的bool参数,返回null", paraName));
        return null;
    }

    public void SetInt(string paraName, int value)
    {
        if (paraName == null || !intParameter.ContainsKey(paraName))
        {
            EngineLog.LogWarning(string.Format("没有名称为{0}的int参数,请先添加", paraName));
            return;
        }

        intParameter[paraName] = value;
    }

    public void SetBool(string paraName, bool value)
    {
        if (paraName == null || !boolParameter.ContainsKey(paraName))
        {
            EngineLog.LogWarning(string.Format("没有名称为{0}的bool参数,请先添加", paraName));
            return;
        }

        boolParameter[paraName] = value;
    }

    /// <summary>Forgets every parameter (a fresh engine in tests, a new session).</summary>
    internal static void Reset() => _instance = null;
}
