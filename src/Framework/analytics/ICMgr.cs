using Tavo.Engine;
using Tavo.Engine.Assets;
using Tavo.Engine.Diagnostics;

namespace InformationCollection;

/// <summary>
/// The analytics hub: creates one adapter per enabled configuration found in the resource folder
/// "InformationCollection" and fans each call out to the adapters whose SDK flag it addresses.
/// Lives on its own scene object that survives scene loads.
/// </summary>
public class ICMgr : Behaviour
{
    public const string ConfigFolder = "InformationCollection";

    public List<ICMgrBase> ICBases = new();

    private static ICMgr? _ins;

    public enum FunctionStructEnum
    {
        SendEvent_KEY = 0,
        SendEvent_KEY_VALUE = 1,
        SendEvent_DICT = 2,
        BuyEvent = 3,
    }

    /// <summary>The one hub, made and initialised on the first call.</summary>
    public static ICMgr Creat()
    {
        if (_ins is not null && _ins && _ins.SceneObject)
        {
            return _ins;
        }

        var host = new SceneObject("ICMgr");
        DontDestroyOnLoad(host);
        _ins = host.AddComponent<ICMgr>();
        _ins.Init();
        return _ins;
    }

    public void SendEvent(string key, IcSdkEnum icSdkEnum) =>
        FiltrationSdk(new FunctionStruct { key = key, icSdkEnum = icSdkEnum }, FunctionStructEnum.SendEvent_KEY);

    public void SendEvent(string key, string value, IcSdkEnum icSdkEnum) =>
        FiltrationSdk(new FunctionStruct { key = key, value = value, icSdkEnum = icSdkEnum }, FunctionStructEnum.SendEvent_KEY_VALUE);

    public void SendEvent(string eventName, Dictionary<string, string> dict, IcSdkEnum icSdkEnum) =>
        FiltrationSdk(new FunctionStruct { eventName = eventName, dict = dict, icSdkEnum = icSdkEnum }, FunctionStructEnum.SendEvent_DICT);

    public void BuyEvent(string commodityName, float price, IcSdkEnum icSdkEnum, CurrencyEnum currencyEnum) =>
        FiltrationSdk(new FunctionStruct { commodityName = commodityName, price = price, currencyEnum = currencyEnum, icSdkEnum = icSdkEnum }, FunctionStructEnum.BuyEvent);

    public void Close()
    {
        foreach (var sdk in ICBases)
        {
            try
            {
                sdk.Close();
            }
            catch (Exception ex)
            {
                EngineLog.LogException(ex);
            }
        }
    }

    protected override void Update()
    {
        for (var i = 0; i < ICBases.Count; i++)
        {
            try
            {
                ICBases[i].OnUpdate();
            }
            catch (Exception ex)
            {
                EngineLog.LogException(ex);
            }
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        foreach (var sdk in ICBases)
        {
            try
            {
                sdk.OnApplicationPause(paused);
            }
            catch (Exception ex)
            {
                EngineLog.LogException(ex);
            }
        }
    }

    protected override void OnApplicationQuit() => Close();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_ins, this))
        {
            _ins = null;
        }
    }

    private void Init()
    {
        ICBases = new List<ICMgrBase>();
        foreach (var config in Resources.LoadAll<ICConfigBase>(ConfigFolder))
        {
            if (!config.isEnabled)
            {
                continue;
            }

            var name = config.IcMgrPath;
            var sdk = CreateInstance<ICMgrBase>(name);
            if (sdk is null)
            {
                // Skipped, not fatal: the game and the other adapters go on without this one.
                EngineLog.LogError($"ICMgr: the analytics configuration '{config.ProjectPath}' names the adapter '{name}', which is not a known adapter class; it is skipped.");
                continue;
            }

            ICBases.Add(sdk);
            try
            {
                sdk.Init(config);
            }
            catch (Exception ex)
            {
                EngineLog.LogError($"ICMgr: the adapter '{name}' failed to initialise from '{config.ProjectPath}': {ex.Message}");
            }
        }
    }

    private void FiltrationSdk(FunctionStruct functionStruct, FunctionStructEnum functionStructEnum)
    {
        var wanted = functionStruct.icSdkEnum;
        for (var i = 0; i < ICBases.Count; i++)
        {
            var sdk = ICBases[i];
            var own = sdk.GetIcSdkEnum();
            if (wanted != IcSdkEnum.All && (wanted & own) != own)
            {
                continue;
            }

            try
            {
                switch (functionStructEnum)
                {
                    case FunctionStructEnum.SendEvent_KEY:
                        sdk.SendEvent(functionStruct.key);
                        break;
                    case FunctionStructEnum.SendEvent_KEY_VALUE:
                        sdk.SendEvent(functionStruct.key, functionStruct.value);
                        break;
                    case FunctionStructEnum.SendEvent_DICT:
                        sdk.SendEvent(functionStruct.eventName, functionStruct.dict);
                        break;
                    case FunctionStructEnum.BuyEvent:
                        sdk.BuyEvent(functionStruct.commodityName, functionStruct.price, functionStruct.currencyEnum);
                        break;
                }
            }
            catch (Exception ex)
            {
                // One failing SDK must not keep the event from the others.
                EngineLog.LogException(ex);
            }
        }
    }

    private static T? CreateInstance<T>(string fullName)
        where T : class => ICMgrRegistry.Create(fullName) as T;

    /// <summary>One request to the adapters.</summary>
    public struct FunctionStruct
    {
        public IcSdkEnum icSdkEnum;
        public string key;
        public string value;
        public string eventName;
        public Dictionary<string, string> dict;
        public string commodityName;
        public float price;
        public CurrencyEnum currencyEnum;
    }
}
