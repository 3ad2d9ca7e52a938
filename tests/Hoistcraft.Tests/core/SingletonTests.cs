/*
 * Checks three singleton bases: the scene component SingletonMono, Quillmoth.Singleton, and the
 * plain-class Singleton<T>. The first two run against a headless engine, where stepping a frame
 * removes duplicates and loading the empty scene shows whether an instance persists. The plain one
 * needs no engine: its tests race the first access and read Instance by reflection on types with
 * unsuitable constructors. Its instances are static and last for the whole process, so Good must
 * not be touched before the test that counts its constructions.
 */
using System.Reflection;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Tests.core;

public sealed class SingletonTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public SingletonTests()
    {
        // Loading this scene adds nothing, so whatever is gone afterwards was taken by the scene
        // change alone.
        host.Engine.RegisterScene("Empty", _ => { });
    }

    public void Dispose() => host.Dispose();

    public sealed class MonoService : SingletonMono<MonoService>
    {
        public int Creations;
        protected override void OnCreate()
        {
            base.OnCreate();
            // Counts only on the component that holds the singleton, so a rejected duplicate keeps
            // 0 even though its OnCreate ran.
            if (IsSingletonInstance) Creations++;
        }
    }

    public sealed class SdkService : Quillmoth.Singleton<SdkService> { }

    [Fact]
    public void SingletonMonoCreatesOnDemandAndDestroysDuplicates()
    {
        var made = MonoService.Instance;
        Assert.Equal("MonoService Instance", made.SceneObject.Name);
        Assert.Same(made, MonoService.Instance);
        Assert.Equal(1, made.Creations);

        var dupObject = new SceneObject("Dup");
        var dup = dupObject.AddComponent<MonoService>();
        // The duplicate is removed by the end of the frame together with its whole scene object,
        // not just the component.
        host.Step();
        Assert.True(dupObject.IsDestroyed);
        Assert.Equal(0, dup.Creations);
        Assert.Same(made, MonoService.Instance);

        // Not persistent: the scene load takes it, and the next access makes a new one.
        host.Engine.LoadSceneNow("Empty");
        Assert.True(made.IsDestroyed);
        var next = MonoService.Instance;
        Assert.NotSame(made, next);
        Assert.True(next.IsAlive());
    }

    [Fact]
    public void SingletonMonoWithPersistFlagSurvivesSceneLoads()
    {
        var obj = new SceneObject("Keeper");
        // The object is inactive while the component is added, which holds back OnCreate until
        // SetActive(true). The persist flag must be in place by then.
        obj.SetActive(false);
        var keeper = obj.AddComponent<MonoService>();
        keeper.PersistOnSceneLoad = true; // as a scene sets it before creation
        obj.SetActive(true);
        host.Engine.LoadSceneNow("Empty");
        Assert.True(keeper.IsAlive());
        Assert.Same(keeper, MonoService.Instance);
    }

    [Fact]
    public void QuillmothSingletonFindsOrCreatesAndDoesNotPersist()
    {
        var existing = new SceneObject("Sdk").AddComponent<SdkService>();
        Assert.Same(existing, SdkService.Instance);
        var dupObject = new SceneObject("Sdk copy");
        dupObject.AddComponent<SdkService>();
        host.Step();
        Assert.True(dupObject.IsDestroyed);
        Assert.Same(existing, SdkService.Instance);

        host.Engine.LoadSceneNow("Empty");
        Assert.True(existing.IsDestroyed);
        var created = SdkService.Instance;
        // FullName includes namespace and outer class, giving
        // Hoistcraft.Tests.core.SingletonTests+SdkService, whereas SingletonMono uses the short
        // type name plus " Instance".
        Assert.Equal(typeof(SdkService).FullName, created.SceneObject.Name);
    }

    // ---- Plain-class singleton ----

    public sealed class Good : Singleton<Good>
    {
        private static int constructed;
        public static int Constructed => constructed;
        /// <summary>
        /// The sleep holds the first construction open for 20 ms so that other threads arrive
        /// meanwhile. The interlocked count stays exact even if several constructors were to run at
        /// once.
        /// </summary>
        private Good() { Interlocked.Increment(ref constructed); Thread.Sleep(20); }
    }

    /// <summary>
    /// Despite its name the constructor is private. The type has the one accepted shape and acts as
    /// the valid counterpart to the three below.
    /// </summary>
    public sealed class ProtectedCtor : Singleton<ProtectedCtor> { private ProtectedCtor() { } }
    public class PublicCtor : Singleton<PublicCtor> { public PublicCtor() { } }
    public class TwoCtors : Singleton<TwoCtors> { private TwoCtors() { } private TwoCtors(int _) { } }
    public class CtorWithArgument : Singleton<CtorWithArgument> { private CtorWithArgument(int _) { } }

    [Fact]
    public void PlainSingletonIsCreatedOnceUnderConcurrentFirstAccess()
    {
        var seen = new Good[8];
        Parallel.For(0, seen.Length, i => seen[i] = Good.Instance);
        Assert.Equal(1, Good.Constructed);
        Assert.All(seen, g => Assert.Same(seen[0], g));
        Assert.NotNull(ProtectedCtor.Instance);
    }

    public static TheoryData<Type> BadSingletons => new() { typeof(PublicCtor), typeof(TwoCtors), typeof(CtorWithArgument) };

    [Theory]
    [MemberData(nameof(BadSingletons))]
    public void PlainSingletonRejectsTypesWithoutOneNonPublicParameterlessConstructor(Type type)
    {
        // Instance is a static declared on the generic base, and GetProperty finds inherited
        // statics only with FlattenHierarchy.
        var prop = type.GetProperty("Instance", BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy)!;
        // Reflection wraps whatever the getter throws in a TargetInvocationException, so the real
        // error is one level down.
        var e = Assert.Throws<TargetInvocationException>(() => prop.GetValue(null)).InnerException;
        var init = Assert.IsType<TypeInitializationException>(e);
        // The reported name is that of the derived type, not of the generic base, so the message
        // points at the class to correct.
        Assert.Equal(type.FullName, init.TypeName);
        // IsType demands the exact class, so a derived exception such as MissingMethodException
        // would not pass.
        var access = Assert.IsType<MemberAccessException>(init.InnerException);
        Assert.Equal("Type must contain a single (non-public) constructor if derived from Singleton<T>.", access.Message);
    }
}
