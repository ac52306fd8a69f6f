/*
 * Gives the game one shared service object and a path for its analytics events. Awake claims the
 * static instance or gives way to a live holder, and OnDestroy releases it, so callers should
 * expect null before the first and after the last. Each event function turns its name and value
 * strings into parameters with P and hands them to Send, which looks up the analytics service at
 * every call and adds the engine time.
 */
using Pennaroc.Engine;
using Pennaroc.Game.Platform.Analytics;

namespace Pennaroc.Game.Services;

/// <summary>
/// The long-lived service object: its object survives scene loads and a later copy destroys itself, so the ad
/// slots, their indices and the consent value last the whole run. This file holds the analytics event functions;
/// the ad slots are in AdmobManager.Ads.cs and the reward payouts in AdmobManager.Rewards.cs. The object also
/// carries the background-music source that the screens look up.
/// </summary>
public sealed partial class AdmobManager : Component
{
    /// <summary>
    /// Thread-static, so each thread has its own value: code on another thread than the one that
    /// ran Awake reads null here.
    /// </summary>
    [ThreadStatic] public static AdmobManager? instance;

    protected override void Awake()
    {
        // The holder blocks a newcomer only while its object is undestroyed and it belongs to the
        // same Engine. A holder left from another Engine is simply replaced.
        if (instance != null && instance != this && !instance.GameObject.IsDestroyed && instance.Engine == Engine)
        {
            Engine.Destroy(GameObject);
            // Leaving here keeps the holder's reference and its slot indices; going on would take
            // over instance and reset the indices in mid-run.
            return;
        }
        instance = this;
        // The first manager of a run starts from slot 0 of every kind.
        ResetSlotIndices();
        Engine.DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        // A surplus copy is destroyed too, and without this test its end would clear the reference
        // to the manager that stays.
        if (instance == this) instance = null;
    }

    /// <summary>
    /// With no AnalyticsSdk registered the event is dropped silently, so callers need no check of
    /// their own.
    /// </summary>
    private void Send(string eventName, params AnalyticsParameter[] parameters) =>
        Engine.Registry.Get<AnalyticsSdk>()?.LogEvent(eventName, parameters, Engine.Time.Time);

    private static AnalyticsParameter P(string name, string value) => new(name, value);

    public void OneParamAnalyticsFunc(string EventName, string param1, string param1Value) =>
        Send(EventName, P(param1, param1Value));

    /// <summary>
    /// Names and values alternate and are all strings, so the compiler won't catch a swapped pair:
    /// ("end", "level", "3", "result", "won") sends level = 3 and result = won.
    /// </summary>
    public void TwoParamAnalyticsFunc(string EventName, string param1, string param1Value, string param2, string param2Value) =>
        Send(EventName, P(param1, param1Value), P(param2, param2Value));

    public void ThreeParamAnalyticsFunc(string EventName, string param1, string param1Value, string param2, string param2Value,
        string param3, string param3Value) =>
        Send(EventName, P(param1, param1Value), P(param2, param2Value), P(param3, param3Value));

    public void FourParamAnalyticsFunc(string EventName, string param1, string param1Value, string param2, string param2Value,
        string param3, string param3Value, string param4, string param4Value) =>
        Send(EventName, P(param1, param1Value), P(param2, param2Value), P(param3, param3Value), P(param4, param4Value));

    public void FiveParamAnalyticsFunc(string EventName, string param1, string param1Value, string param2, string param2Value,
        string param3, string param3Value, string param4, string param4Value, string param5, string param5Value) =>
        Send(EventName, P(param1, param1Value), P(param2, param2Value), P(param3, param3Value), P(param4, param4Value),
            P(param5, param5Value));

    public void SixParamAnalyticsFunc(string EventName, string param1, string param1Value, string param2, string param2Value,
        string param3, string param3Value, string param4, string param4Value, string param5, string param5Value,
        string param6, string param6Value) =>
        Send(EventName, P(param1, param1Value), P(param2, param2Value), P(param3, param3Value), P(param4, param4Value),
            P(param5, param5Value), P(param6, param6Value));

    public void SevenParamAnalyticsFunc(string EventName, string param1, string param1Value, string param2, string param2Value,
        string param3, string param3Value, string param4, string param4Value, string param5, string param5Value,
        string param6, string param6Value, string param7, string param7Value) =>
        Send(EventName, P(param1, param1Value), P(param2, param2Value), P(param3, param3Value), P(param4, param4Value),
            P(param5, param5Value), P(param6, param6Value), P(param7, param7Value));

    /// <summary>
    /// Send takes any number of parameters, so a ninth pair needs only another wrapper like this
    /// one.
    /// </summary>
    public void EightParamAnalyticsFunc(string EventName, string param1, string param1Value, string param2, string param2Value,
        string param3, string param3Value, string param4, string param4Value, string param5, string param5Value,
        string param6, string param6Value, string param7, string param7Value, string param8, string param8Value) =>
        Send(EventName, P(param1, param1Value), P(param2, param2Value), P(param3, param3Value), P(param4, param4Value),
            P(param5, param5Value), P(param6, param6Value), P(param7, param7Value), P(param8, param8Value));
}
