using System.Text.Json;
using System.Text.Json.Nodes;
using QV.Internal;

namespace QV
{
    public interface IRetrier
    {
        /// <summary>Retries the processor (true = done) with growing waits; the first wait comes first.</summary>
        Task Process(Func<Task<bool>> processor);
        void Stop();
    }

    /// <summary>Exponential back-off: waits base, base × multiplier, … capped at limit, in seconds.</summary>
    public sealed class Retrier : IRetrier
    {
        readonly float _baseDelay;
        readonly float _multiplier;
        readonly float _limit;
        bool _processing;
        bool _stopRequested;

        public Retrier(float baseDelay, float multiplier, float limit)
        {
            _baseDelay = baseDelay;
            _multiplier = multiplier;
            _limit = limit;
        }

        public float BaseDelay => _baseDelay;
        public float Multiplier => _multiplier;
        public float Limit => _limit;

        public Task Process(Func<Task<bool>> processor)
        {
            if (_processing) return Task.CompletedTask;
            _processing = true;
            // A stop asked for while the previous run's last attempt ran must not end this new run unseen.
            _stopRequested = false;
            return Run(processor);
        }

        async Task Run(Func<Task<bool>> processor)
        {
            try
            {
                var delay = _baseDelay;
                while (true)
                {
                    await SdkTime.Delay(SdkTime.ToMilliseconds(delay));
                    if (_stopRequested)
                    {
                        _stopRequested = false;
                        return;
                    }
                    if (await processor()) return;
                    delay = Math.Min(delay * _multiplier, _limit);
                }
            }
            finally
            {
                _processing = false;
            }
        }

        public void Stop()
        {
            if (_processing) _stopRequested = true;
        }
    }

    public sealed class NullRetrier : IRetrier
    {
        public Task Process(Func<Task<bool>> processor) => Task.CompletedTask;

        public void Stop() { }
    }

    /// <summary>A retrier factory read from a JSON array [base delay, multiplier, limit] under a key.</summary>
    public sealed class RetrierConfig
    {
        readonly Func<IRetrier> _creator;

        public RetrierConfig(JsonObject? node, string key)
        {
            _creator = static () => new NullRetrier();
            if (node != null && node.TryGetPropertyValue(key, out var value) && value is JsonArray array && array.Count > 2)
            {
                // Read when the retrier is made, so a bad item fails the ad that uses it, not the parse.
                _creator = () => new Retrier(JsonNumbers.ToFloat(array[0]), JsonNumbers.ToFloat(array[1]),
                    JsonNumbers.ToFloat(array[2]));
            }
        }

        public IRetrier Create() => _creator();
    }
}

namespace QV.Internal
{
    /// <summary>Lenient number reading for configuration values.</summary>
    public static class JsonNumbers
    {
        /// <summary>Any JSON number, a string holding a decimal number, true/false/null as 1/0/0;
        /// anything else is an error.</summary>
        public static float ToFloat(JsonNode? node)
        {
            if (node == null) return 0f;
            if (node is JsonValue value)
            {
                switch (value.GetValueKind())
                {
                    case JsonValueKind.Number:
                        return (float)double.Parse(value.ToJsonString(), System.Globalization.NumberStyles.Float,
                            System.Globalization.CultureInfo.InvariantCulture);
                    case JsonValueKind.True:
                        return 1f;
                    case JsonValueKind.False:
                        return 0f;
                    case JsonValueKind.Null:
                        return 0f;
                    case JsonValueKind.String:
                        var text = value.GetValue<string>();
                        if (double.TryParse(text, System.Globalization.NumberStyles.Float,
                                System.Globalization.CultureInfo.InvariantCulture, out var d))
                            return (float)d;
                        throw new FormatException("Not a number: \"" + text + "\"");
                }
            }
            throw new FormatException("Not a number: " + node.ToJsonString());
        }
    }
}
