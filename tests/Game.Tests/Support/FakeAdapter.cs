using System.Reflection;
using Castle.DynamicProxy;
using Tavrin.Adapters;

namespace Stuntline.Game.Tests.Support;

/// <summary>
/// One fake for whichever adapter class it stands in for (the manager's references are typed by the network's
/// class): a proxy of that class whose ad operations reach no network. It is ready for every format or for none, as
/// the test says, and writes every call as "Label.Operation" to a log the test shares between adapters.
/// </summary>
public sealed class FakeAdapter : IInterceptor
{
    public const string Unnamed = "(unnamed)";

    private static readonly ProxyGenerator Generator = new();
    private static readonly ProxyGenerationOptions OnlyAdOperations = new(new AdOperationsHook());
    private static readonly BindingFlags Hidden = BindingFlags.Instance | BindingFlags.NonPublic;

    private FakeAdapter(List<string> calls) => Calls = calls;

    /// <summary>The adapter the manager is given.</summary>
    public AdAdapter Adapter { get; private set; } = null!;
    public bool Ready { get; set; }
    public List<string> Calls { get; }
    public string Label => string.IsNullOrEmpty(Adapter.ProviderName) ? Unnamed : Adapter.ProviderName;

    /// <summary>A fake in the place of adapter class <paramref name="type"/> (the base class for one that names no network).</summary>
    public static FakeAdapter Create(Type type, List<string> calls)
    {
        var fake = new FakeAdapter(calls);
        fake.Adapter = (AdAdapter)Generator.CreateClassProxy(type, OnlyAdOperations, fake);
        return fake;
    }

    public void ReportAppOpenAdClosed() => CallHidden("AppOpenAdClosed");
    public void ReportInterstitialClosed() => CallHidden("InterstitialClosed");
    public void ReportReward(string? rewardType, float amount) => CallHidden("RewardedVideoWatched", rewardType, amount);

    void IInterceptor.Intercept(IInvocation invocation)
    {
        var name = invocation.Method.Name;
        lock (Calls) Calls.Add($"{Label}.{name}");
        if (name.StartsWith("IsReady", StringComparison.Ordinal)) invocation.ReturnValue = Ready;
        else if (name == nameof(AdAdapter.Initialize)) typeof(AdAdapter).GetProperty(nameof(AdAdapter.Initialized))!.SetValue(Adapter, true);
        else if (CallbackField(name) is { } field) typeof(AdAdapter).GetField(field, Hidden)!.SetValue(Adapter, invocation.Arguments[0]);
    }

    /// <summary>Where a show keeps the callback that the network's report of the ad's end hands back.</summary>
    private static string? CallbackField(string operation) => operation switch
    {
        nameof(AdAdapter.ShowAppOpenAd) => "onAppOpenAdClosed",
        nameof(AdAdapter.ShowInterstitial) => "onInterstitialClosed",
        nameof(AdAdapter.ShowRewardedVideo) => "onRewardedVideoClosed",
        _ => null,
    };

    private void CallHidden(string method, params object?[] args) => typeof(AdAdapter).GetMethod(method, Hidden)!.Invoke(Adapter, args);

    /// <summary>Only the operations the manager calls are faked; the component's hooks and the provider name stay the class's own.</summary>
    private sealed class AdOperationsHook : IProxyGenerationHook
    {
        public bool ShouldInterceptMethod(Type type, MethodInfo method) =>
            method.GetBaseDefinition().DeclaringType == typeof(AdAdapter) && method.IsPublic && !method.IsSpecialName;

        public void NonProxyableMemberNotification(Type type, MemberInfo memberInfo) { }
        public void MethodsInspected() { }
        public override bool Equals(object? obj) => obj is AdOperationsHook;
        public override int GetHashCode() => 1;
    }
}
