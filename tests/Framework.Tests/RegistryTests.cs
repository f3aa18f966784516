/*
 * Exercises the static Injector registry and the two holders that look things up in it on first
 * use. Objects are stored under the type argument of Bind; GetVariable asks for that exact key,
 * while GetArray gathers the bound objects that fit the requested type. The registry is shared by
 * the whole process, so the constructor and Dispose both empty it. A log capture lets the tests
 * check the errors and warnings written by failed lookups and repeated binds.
 */
using Morvane.Engine;
using Morvane.Framework;
using Morvane.Framework.Tests;

// A type in the global namespace prints its bare name in the registry's lines.
public sealed class GlobalStore { }

namespace Morvane.Framework.Tests
{
    public interface IPlugin { }

    public sealed class AudioThing : IPlugin { }

    public sealed class Manager { }

    public sealed class RegistryTests : IDisposable
    {
        private readonly LogCapture _log = new();

        public RegistryTests() => Injector.GetObjects().Clear();

        public void Dispose()
        {
            Injector.GetObjects().Clear();
            _log.Dispose();
        }

        [Fact]
        public void MissingKeyLogsTheFullTypeNameAndYieldsNull()
        {
            Assert.Null(Injector.GetVariable<AudioThing>());
            Assert.Null(Injector.GetVariable<GlobalStore>());

            Assert.Equal(new[]
            {
                (LogSeverity.Error, "Injector: Cannot find the bindable object with the key: Morvane.Framework.Tests.AudioThing."),
                (LogSeverity.Error, "Injector: Cannot find the bindable object with the key: GlobalStore.")
            }, _log.Lines);
        }

        [Fact]
        public void SecondBindKeepsTheFirstAndUnbindRemovesWhateverIsBound()
        {
            var a = new Manager();
            var b = new Manager();
            Injector.Bind(a);
            Injector.Bind(b);

            Assert.Same(a, Injector.GetVariable<Manager>());
            Assert.Equal((LogSeverity.Warning, "Injector: The bindable object with this key already exists: Morvane.Framework.Tests.Manager."), Assert.Single(_log.Lines));

            // The bind of b was refused, yet unbinding b removes a: Unbind goes by the key Manager
            // and does not compare instances.
            Injector.Unbind(b);
            Assert.Empty(Injector.GetObjects());
            Injector.Unbind(b); // not bound any more: nothing happens

            // The type argument is spelled out because the compiler cannot infer it from null.
            var error = Assert.Throws<ArgumentNullException>(() => Injector.Unbind<Manager>(null!));
            Assert.Equal("value", error.ParamName);
        }

        [Fact]
        public void KeyIsTheTypeArgumentNotTheRunTimeType()
        {
            var thing = new AudioThing();
            // The type argument is inferred from the variable's declared type, so the key is
            // AudioThing. IPlugin is no key and its lookup yields null, whereas the array lookups
            // find the object through the types it fits.
            Injector.Bind(thing);

            Assert.Null(Injector.GetVariable<IPlugin>());
            Assert.Same(thing, Assert.Single(Injector.GetArray<IPlugin>()));
            Assert.Same(thing, Assert.Single(Injector.GetArray<object>()));
            Assert.Empty(Injector.GetArray<Manager>());
        }

        [Fact]
        public void DestroyedObjectCountsAsAbsent()
        {
            using var rt = new Runtime();
            var first = new SceneObject("first");
            Injector.Bind(first);
            // Destroyed without being unbound, so the lookup has to recognise the dead holder
            // itself and log one error, as it does for a missing key.
            EngineObject.Destroy(first);

            Assert.Null(Injector.GetVariable<SceneObject>());
            Assert.Equal(1, _log.Count(LogSeverity.Error));

            // A gone holder does not block the next one from binding.
            var second = new SceneObject("second");
            Injector.Bind(second);
            Assert.Same(second, Injector.GetVariable<SceneObject>());
            Assert.Equal(0, _log.Count(LogSeverity.Warning));

            // An object unbinding itself while being destroyed is not refused.
            EngineObject.Destroy(second);
            Injector.Unbind(second);
            Assert.Empty(Injector.GetObjects());
        }

        [Fact]
        public void VariableHolderRetriesUntilFoundThenSticks()
        {
            var holder = new InjectorVariable<Manager>();
            // A failed read logs one error and leaves the holder unresolved, so the read after
            // Bind asks the registry again.
            Assert.Null(holder.Value);
            Assert.Equal(1, _log.Count(LogSeverity.Error));

            var a = new Manager();
            Injector.Bind(a);
            Assert.Same(a, holder.Value);

            // Replacing the binding does not reach a holder that has already found its object. The
            // error count staying at 1 shows that no further lookup failed.
            Injector.Unbind(a);
            Injector.Bind(new Manager());
            Assert.Same(a, holder.Value);
            Assert.Equal(1, _log.Count(LogSeverity.Error));
        }

        [Fact]
        public void ArrayHolderKeepsItsFirstAnswerEvenWhenEmpty()
        {
            var holder = new InjectorArray<IPlugin>();
            // The first read fixes the answer, even an empty one, unlike InjectorVariable, which
            // looks again after a miss. Only a new holder sees the object bound afterwards.
            Assert.Empty(holder.Values);

            Injector.Bind(new AudioThing());
            Assert.Empty(holder.Values);
            Assert.Single(new InjectorArray<IPlugin>().Values);
        }
    }
}
