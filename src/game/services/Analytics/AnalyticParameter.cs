namespace Game.Services.Analytics;

/// <summary>One parameter value of a game event: a text or a 32-bit whole number.</summary>
public sealed class AnalyticParameter
{
    public enum ParamType
    {
        String = 0,
        Integer = 1,
    }

    readonly ParamType _type;
    readonly string _strValue;
    readonly int _intValue;

    public AnalyticParameter(string value)
    {
        _type = ParamType.String;
        _strValue = value ?? "";
    }

    public AnalyticParameter(int value)
    {
        _type = ParamType.Integer;
        _strValue = "";
        _intValue = value;
    }

    public ParamType Type => _type;

    public bool IsString() => _type == ParamType.String;

    public string GetStringValue() => _strValue;

    public int GetIntValue() => _intValue;

    /// <summary>The value as an object: a string or an int.</summary>
    public object Value => IsString() ? _strValue : _intValue;

    public override string ToString() => IsString() ? _strValue : _intValue.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static implicit operator AnalyticParameter(string value) => new(value);

    public static implicit operator AnalyticParameter(int value) => new(value);
}
