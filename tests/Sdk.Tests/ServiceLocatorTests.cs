/*
 * Checks that services are filed and found under a name taken from their interface. Provide
 * registers an object under the name of the interface it implements, destroying whatever held that
 * name before, and Resolve looks the name up again or throws with it in the message. The stub
 * services below do no work, so a test sees nothing but the effect of registration. The SdkTest
 * constructor resets the locator, so each test starts with nothing it registered itself.
 */
using QV;

namespace Sdk.Tests;

public class ServiceLocatorTests : SdkTest
{
    sealed class CountingLog : ILogManager
    {
        /// <summary>
        /// Counts Destroy calls, which is how a test tells a replaced service from one still in
        /// use.
        /// </summary>
        public int Destroyed;
        public void Log(string message = "", string memberName = "", string sourceFilePath = "", int sourceLineNumber = 0) { }
        public Task<bool> Initialize() => Task.FromResult(true);
        public void Destroy() => Destroyed++;
    }

    /// <summary>
    /// Has no entry among the known service names, so both Provide and Resolve must refuse it.
    /// </summary>
    interface IUnnamed : IService { }

    sealed class Unnamed : IUnnamed
    {
        public Task<bool> Initialize() => Task.FromResult(true);
        public void Destroy() { }
    }

    /// <summary>
    /// The order of the interfaces matters here: ILogManager stands first, and the test using this
    /// class expects it to be filed there.
    /// </summary>
    sealed class LogAndData : ILogManager, IDataManager
    {
        public void Log(string message = "", string memberName = "", string sourceFilePath = "", int sourceLineNumber = 0) { }
        public T Get<T>(string key, T defaultValue) => defaultValue;
        public void Set<T>(string key, T value) { }
        public Task<bool> Initialize() => Task.FromResult(true);
        public void Destroy() { }
    }

    /// <summary>
    /// ISceneLoader keeps its bare name while the other interfaces get the QV prefix. The last two
    /// rows pass classes, which must give the name of their interface and not their own.
    /// </summary>
    [Theory]
    [InlineData(typeof(ILogManager), "QVILogManager")]
    [InlineData(typeof(IAnalyticsManager), "QVIAnalyticsManager")]
    [InlineData(typeof(IRemoteConfigManager), "QVIRemoteConfigManager")]
    [InlineData(typeof(IDataManager), "QVIDataManager")]
    [InlineData(typeof(IAdsManager), "QVIAdsManager")]
    [InlineData(typeof(IAudioManager), "QVIAudioManager")]
    [InlineData(typeof(ISceneLoader), "ISceneLoader")]
    [InlineData(typeof(FirebaseRemoteConfigManager), "QVIRemoteConfigManager")]
    [InlineData(typeof(DefaultDataManager), "QVIDataManager")]
    public void Registry_names(Type type, string name)
    {
        Assert.Equal(name, new QV.Internal.ServiceNameCache().GetServiceName(type));
    }

    [Fact]
    public void A_second_provide_destroys_the_first_once()
    {
        var first = new CountingLog();
        var second = new CountingLog();
        ServiceLocator.Provide(first);
        ServiceLocator.Provide(second);
        Assert.Equal(1, first.Destroyed);
        Assert.Equal(0, second.Destroyed);
        Assert.Same(second, ServiceLocator.Resolve<ILogManager>());
    }

    [Fact]
    public void Providing_the_same_object_twice_destroys_it_once_and_keeps_it()
    {
        var log = new CountingLog();
        ServiceLocator.Provide(log);
        ServiceLocator.Provide(log);
        // The old holder is destroyed even when it is also the new one, so providing an object
        // again costs it a Destroy call.
        Assert.Equal(1, log.Destroyed);
        Assert.Same(log, ServiceLocator.Resolve<ILogManager>());
    }

    [Fact]
    public void Resolve_gives_the_registered_service_or_fails_with_its_name()
    {
        var log = new NullLogManager();
        ServiceLocator.Provide(log);
        Assert.Same(log, ServiceLocator.Resolve<ILogManager>());
        var e = Assert.ThrowsAny<Exception>(() => ServiceLocator.Resolve<IAnalyticsManager>());
        Assert.Equal("Cannot find the requested service: QVIAnalyticsManager", e.Message);
    }

    [Fact]
    public void An_interface_without_a_name_fails_every_time()
    {
        // The second pass shows that a failed lookup leaves nothing behind that would change the
        // next answer.
        for (var i = 0; i < 2; i++)
        {
            var e = Assert.ThrowsAny<Exception>(() => ServiceLocator.Resolve<IUnnamed>());
            Assert.Equal("The requested service is not registered: IUnnamed", e.Message);
        }
        Assert.ThrowsAny<Exception>(() => ServiceLocator.Provide(new Unnamed()));
    }

    [Fact]
    public void A_class_with_two_named_interfaces_is_filed_under_the_first_only()
    {
        ServiceLocator.Provide(new LogAndData());
        Assert.IsType<LogAndData>(ServiceLocator.Resolve<ILogManager>());
        var e = Assert.ThrowsAny<Exception>(() => ServiceLocator.Resolve<IDataManager>());
        Assert.Equal("Cannot find the requested service: QVIDataManager", e.Message);
    }
}
