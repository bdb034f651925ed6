/*
 * Stores small values as JSON text in the player preferences. DefaultDataManager starts with the
 * plain record converter and, at Initialize, moves to the reflection-bound library converter if
 * its methods can be found. Both converters use JsonRecord.Options, which keeps text written
 * through one readable through the other.
 */
using System.Reflection;
using System.Text.Json;
using Engine;
using QV.Internal;

namespace QV
{
    [Service("QVIDataManager")]
    public interface IDataManager : IService
    {
        T Get<T>(string key, T defaultValue);
        void Set<T>(string key, T value);
    }

    /// <summary>Small values as JSON strings in the engine's player preferences.</summary>
    public sealed class DefaultDataManager : IDataManager
    {
        /// <summary>
        /// Set from the start, so Get and Set work before Initialize has run.
        /// </summary>
        IJsonConverter _impl = new JsonRecordConverter();

        public T Get<T>(string key, T defaultValue)
        {
            var text = PlayerPrefs.GetString(key, "");
            // Empty text means nothing is stored. A stored value is never empty, since even an
            // empty string is written as two quote marks; a stored null is written as null and
            // reads back as null, not as defaultValue.
            return text.Length == 0 ? defaultValue : _impl.Deserialize<T>(text);
        }

        public void Set<T>(string key, T value) => PlayerPrefs.SetString(key, _impl.Serialize(value));

        public Task<bool> Initialize()
        {
            var library = new JsonLibraryConverter();
            _impl = library.Initialize() ? library : new JsonRecordConverter();
            return Task.FromResult(true);
        }

        public void Destroy() { }
    }
}

namespace QV.Internal
{
    public interface IJsonConverter
    {
        T Deserialize<T>(string text);
        string Serialize<T>(T value);
    }

    /// <summary>Over the full JSON library, bound by name at run time.</summary>
    public sealed class JsonLibraryConverter : IJsonConverter
    {
        internal const string LibraryTypeName = "System.Text.Json.JsonSerializer, System.Text.Json";
        MethodInfo? _deserialize;
        MethodInfo? _serialize;

        public bool Initialize() => Initialize(LibraryTypeName);

        /// <summary>
        /// Must return true before Deserialize or Serialize is used, because both rely on the
        /// methods found here.
        /// </summary>
        internal bool Initialize(string typeName)
        {
            var type = Type.GetType(typeName);
            if (type == null) return false;
            // Deserialize has many overloads, so a lookup by name alone would be ambiguous. The
            // filter picks the generic one that takes a string and JsonSerializerOptions.
            _deserialize = type.GetMethods(BindingFlags.Public | BindingFlags.Static).FirstOrDefault(m =>
            {
                if (m.Name != "Deserialize" || !m.IsGenericMethodDefinition) return false;
                var p = m.GetParameters();
                return p.Length == 2 && p[0].ParameterType == typeof(string) && p[1].ParameterType == typeof(JsonSerializerOptions);
            });
            _serialize = type.GetMethod("Serialize", BindingFlags.Public | BindingFlags.Static,
                [typeof(object), typeof(Type), typeof(JsonSerializerOptions)]);
            return _deserialize != null && _serialize != null;
        }

        public T Deserialize<T>(string text)
        {
            // DoNotWrapExceptions lets a JsonException reach the caller as itself, not inside a
            // TargetInvocationException, as with JsonRecordConverter.
            var result = _deserialize!.MakeGenericMethod(typeof(T))
                .Invoke(null, BindingFlags.DoNotWrapExceptions, null, [text, JsonRecord.Options], null);
            // Casting null to a non-nullable value type would throw, so null becomes the default
            // of T.
            return result == null ? default! : (T)result;
        }

        /// <summary>
        /// Passes typeof(T), so the declared type shapes the JSON, not the run-time type of the
        /// value.
        /// </summary>
        public string Serialize<T>(T value) =>
            (string)_serialize!.Invoke(null, BindingFlags.DoNotWrapExceptions, null, [value, typeof(T), JsonRecord.Options], null)!;
    }

    /// <summary>Over the plain-record serialiser the bridge payloads use.</summary>
    public sealed class JsonRecordConverter : IJsonConverter
    {
        public bool Initialize() => true;

        public T Deserialize<T>(string text) => JsonSerializer.Deserialize<T>(text, JsonRecord.Options)!;

        public string Serialize<T>(T value) => JsonSerializer.Serialize(value, JsonRecord.Options);
    }
}
