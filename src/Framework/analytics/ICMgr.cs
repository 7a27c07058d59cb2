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
    /// <summary>Resource folder the hub loads every <see cref="ICConfigBase"/> from.</summary>
    public const string ConfigFolder = "InformationCollection";

    /// <summary>The adapters, in creation order; owned by the hub and fixed once it has initialised.</summary>
    public List<ICMgrBase> ICBases = new();

    private static ICMgr? _ins;

    /// <summary>Which adapter operation a <see cref="FunctionStruct"/> stands for.</summary>
    public enum FunctionStructEnum
    {
        /// <summary><see cref="ICMgrBase.SendEvent(string)"/>.</summary>
        SendEvent_KEY = 0,

        /// <summary><see cref="ICMgrBase.SendEvent(string, string)"/>.</summary>
        SendEvent_KEY_VALUE = 1,

        /// <summary><see cref="ICMgrBase.SendEvent(string, Dictionary{string, string})"/>.</summary>
        SendEvent_DICT = 2,

        /// <summary><see cref="ICMgrBase.BuyEvent"/>.</summary>
        BuyEvent = 3,
    }

    /// <summary>
    /// The one hub, made and initialised on the first call (the game entry makes it at start-up); later
    /// calls return it without loading the configurations again, and a hub whose object is gone is made
    /// anew. An enabled configuration naming an unknown adapter is logged and skipped.
    /// </summary>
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

    /// <summary>
    /// Sends the event <paramref name="key"/> without parameters to the adapters <paramref name="icSdkEnum"/>
    /// addresses (<see cref="IcSdkEnum.All"/>: every one); flags no adapter holds reach nobody, silently.
    /// An adapter that throws is logged and the others still get the event.
    /// </summary>
    public void SendEvent(string key, IcSdkEnum icSdkEnum) =>
        FiltrationSdk(new FunctionStruct { key = key, icSdkEnum = icSdkEnum }, FunctionStructEnum.SendEvent_KEY);

    /// <summary>
    /// Sends the event <paramref name="key"/> with one <paramref name="value"/> to the addressed adapters, as
    /// the key-only form does.
    /// </summary>
    public void SendEvent(string key, string value, IcSdkEnum icSdkEnum) =>
        FiltrationSdk(new FunctionStruct { key = key, value = value, icSdkEnum = icSdkEnum }, FunctionStructEnum.SendEvent_KEY_VALUE);

    /// <summary>
    /// Sends <paramref name="eventName"/> with the named string parameters <paramref name="dict"/> to the
    /// addressed adapters.
    /// </summary>
    public void SendEvent(string eventName, Dictionary<string, string> dict, IcSdkEnum icSdkEnum) =>
        FiltrationSdk(new FunctionStruct { eventName = eventName, dict = dict, icSdkEnum = icSdkEnum }, FunctionStructEnum.SendEvent_DICT);

    /// <summary>
    /// Sends a purchase of <paramref name="commodityName"/> for <paramref name="price"/> in
    /// <paramref name="currencyEnum"/> to the addressed adapters.
    /// </summary>
    public void BuyEvent(string commodityName, float price, IcSdkEnum icSdkEnum, CurrencyEnum currencyEnum) =>
        FiltrationSdk(new FunctionStruct { commodityName = commodityName, price = price, currencyEnum = currencyEnum, icSdkEnum = icSdkEnum }, FunctionStructEnum.BuyEvent);

    /// <summary>
    /// Closes every adapter, in list order; runs at application quit. One that throws is logged and the rest
    /// still close.
    /// </summary>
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

    /// <summary>
    /// Runs every adapter's <see cref="ICMgrBase.OnUpdate"/> once per frame, in list order; one that throws is
    /// logged.
    /// </summary>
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

    /// <summary>Passes a pause (true) or resume (false) to every adapter.</summary>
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

    /// <summary>Closes the adapters through <see cref="Close"/>.</summary>
    protected override void OnApplicationQuit() => Close();

    /// <summary>Frees the one-hub slot, so the next <see cref="Creat"/> builds a new hub.</summary>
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
        /// <summary>The SDKs addressed; <see cref="IcSdkEnum.All"/> is every adapter.</summary>
        public IcSdkEnum icSdkEnum;

        /// <summary>Event name of the key and key/value events.</summary>
        public string key;

        /// <summary>Value of the key/value event.</summary>
        public string value;

        /// <summary>Event name of the parameterised event.</summary>
        public string eventName;

        /// <summary>Named string parameters of the parameterised event.</summary>
        public Dictionary<string, string> dict;

        /// <summary>What was bought.</summary>
        public string commodityName;

        /// <summary>Amount paid, in <see cref="currencyEnum"/>.</summary>
        public float price;

        /// <summary>Currency of the purchase.</summary>
        public CurrencyEnum currencyEnum;
    }
}
