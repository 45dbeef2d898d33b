using System.Globalization;
using Newtonsoft.Json;

namespace FarmGame.FarmClient;

/// <summary>
/// Lets the server send numbers and numeric texts for each other: integer to text, text to integer,
/// floating number to text, text to double or float, double to float. Anything else that does not fit
/// (a fraction into an integer, a word into a number, an object into a text) throws, which ends the
/// reply handler that decodes it.
/// </summary>
public sealed class WideningConverter : JsonConverter
{
    public override bool CanWrite => false;

    public override bool CanConvert(Type objectType) =>
        objectType == typeof(int) || objectType == typeof(string) || objectType == typeof(double) || objectType == typeof(float);

    public override object ReadJson(JsonReader reader, Type objectType, object existingValue, JsonSerializer serializer)
    {
        var token = reader.TokenType;
        var value = reader.Value;
        if (token == JsonToken.Null || token == JsonToken.Undefined)
            return objectType == typeof(string) ? null : Activator.CreateInstance(objectType);

        if (objectType == typeof(string))
        {
            return token switch
            {
                JsonToken.String => (string)value,
                JsonToken.Integer => Convert.ToString(value, CultureInfo.InvariantCulture),
                JsonToken.Float => FloatText(value),
                JsonToken.Boolean => (bool)value ? "true" : "false",
                _ => throw new JsonSerializationException("A text was expected, found " + token),
            };
        }

        if (objectType == typeof(int))
        {
            return token switch
            {
                JsonToken.Integer => value is System.Numerics.BigInteger ? throw new OverflowException("integer too large") : checked((int)Convert.ToInt64(value, CultureInfo.InvariantCulture)),
                JsonToken.String => int.Parse((string)value, NumberStyles.Integer, CultureInfo.InvariantCulture),
                _ => throw new JsonSerializationException("An integer was expected, found " + token),
            };
        }

        double d = token switch
        {
            JsonToken.Integer or JsonToken.Float => Convert.ToDouble(value, CultureInfo.InvariantCulture),
            JsonToken.String => double.Parse((string)value, NumberStyles.Float, CultureInfo.InvariantCulture),
            _ => throw new JsonSerializationException("A number was expected, found " + token),
        };
        return objectType == typeof(float) ? (object)(float)d : d;
    }

    public override void WriteJson(JsonWriter writer, object value, JsonSerializer serializer) =>
        throw new NotSupportedException();

    /// <summary>The number's default text form, culture-independent.</summary>
    private static string FloatText(object value) => value switch
    {
        double d => d.ToString(CultureInfo.InvariantCulture),
        decimal m => m.ToString(CultureInfo.InvariantCulture),
        _ => Convert.ToString(value, CultureInfo.InvariantCulture),
    };
}
