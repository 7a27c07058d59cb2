using Tavo.Engine.Diagnostics;

namespace MirnBasic.FSM;

/// <summary>
/// Process-wide named int and bool parameters read by transition conditions. Every problem is an
/// engine-log warning with a fixed text ({0} is the name); nothing throws. Main thread only.
/// </summary>
public class ParameterManager
{
    private static ParameterManager? _instance;

    private readonly Dictionary<string, int> intParameter = new();
    private readonly Dictionary<string, bool> boolParameter = new();

    /// <summary>The one table, made on first use.</summary>
    public static ParameterManager Instance => _instance ??= new ParameterManager();

    /// <summary>Adds an int parameter; a taken name warns "已包含名称为{0}的int参数,无法添加" and keeps the old value, a null or empty one "参数名称不能为空".</summary>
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

    /// <summary>Adds a bool parameter; a taken name warns "已包含名称为{0}的bool参数,无法添加" and keeps the old value, a null or empty one "参数名称不能为空".</summary>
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

    /// <summary>Removes an int parameter; an absent name warns "没有名称为{0}的int参数,无法移除", a null or empty one "参数名称不能为空".</summary>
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

    /// <summary>Removes a bool parameter; an absent name warns "没有名称为{0}的bool参数,无法移除", a null or empty one "参数名称不能为空".</summary>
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

    /// <summary>The int parameter's value, or no value with the warning "没有名称为{0}的int参数,返回null" for an absent or null name.</summary>
    public int? GetInt(string paraName)
    {
        if (paraName != null && intParameter.TryGetValue(paraName, out var v))
        {
            return v;
        }

        EngineLog.LogWarning(string.Format("没有名称为{0}的int参数,返回null", paraName));
        return null;
    }

    /// <summary>The bool parameter's value, or no value with the warning "没有名称为{0}的bool参数,返回null" for an absent or null name.</summary>
    public bool? GetBool(string paraName)
    {
        if (paraName != null && boolParameter.TryGetValue(paraName, out var v))
        {
            return v;
        }

        EngineLog.LogWarning(string.Format("没有名称为{0}的bool参数,返回null", paraName));
        return null;
    }

    /// <summary>Changes an existing int parameter; an absent or null name warns "没有名称为{0}的int参数,请先添加" and creates nothing.</summary>
    public void SetInt(string paraName, int value)
    {
        if (paraName == null || !intParameter.ContainsKey(paraName))
        {
            EngineLog.LogWarning(string.Format("没有名称为{0}的int参数,请先添加", paraName));
            return;
        }

        intParameter[paraName] = value;
    }

    /// <summary>Changes an existing bool parameter; an absent or null name warns "没有名称为{0}的bool参数,请先添加" and creates nothing.</summary>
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
