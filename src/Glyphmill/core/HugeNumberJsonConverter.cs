/*
 * Writes a HugeNumber as a JSON object and reads it back through Newtonsoft.Json. ReadJson walks
 * the object one member at a time, hands the two values it needs to ReadMantis and ReadExponent,
 * and stops on the object's own closing brace. Values of the wrong kind or out of range are
 * refused with the exception that Error builds.
 */
using System.Globalization;
using System.Numerics;
using Newtonsoft.Json;

namespace Glyphmill.Core;

/// <summary>
/// The JSON form of a <see cref="HugeNumber"/>: {"mantis": 1.5, "exponent": 2, "Mantis": 1.5}.
/// "Mantis" is written for people reading the file and ignored on reading; a missing "mantis" or
/// "exponent" reads as 0; the value is taken as found, without normalising (the save's checks do that).
/// </summary>
public sealed class HugeNumberJsonConverter : JsonConverter<HugeNumber>
{
    public override void WriteJson(JsonWriter writer, HugeNumber value, JsonSerializer serializer)
    {
        writer.WriteStartObject();
        writer.WritePropertyName("mantis");
        writer.WriteValue(value.mantis);
        writer.WritePropertyName("exponent");
        writer.WriteValue(value.exponent);
        writer.WritePropertyName("Mantis");
        writer.WriteValue(value.mantis);
        writer.WriteEndObject();
    }

    public override HugeNumber ReadJson(JsonReader reader, Type objectType, HugeNumber existingValue, bool hasExistingValue, JsonSerializer serializer)
    {
        // A JSON null is refused here too, since its token is not StartObject.
        if (reader.TokenType != JsonToken.StartObject)
            throw Error(reader, $"Expected an object with \"mantis\" and \"exponent\", found {reader.TokenType}");

        double? mantis = null;
        ulong? exponent = null;
        int depth = reader.Depth;
        while (true)
        {
            if (!reader.Read())
                throw Error(reader, "Unexpected end of JSON inside a huge number");
            // The end token reports the same depth as its start token, so only this object's brace
            // ends the loop.
            if (reader.TokenType == JsonToken.EndObject && reader.Depth == depth)
                break;
            if (reader.TokenType != JsonToken.PropertyName)
                throw Error(reader, $"Unexpected {reader.TokenType} inside a huge number");

            string name = (string)reader.Value!;
            if (!reader.Read())
                throw Error(reader, "Unexpected end of JSON inside a huge number");
            // Names match case-sensitively, so "Mantis" falls to the default; if a name is
            // repeated, the last value wins.
            switch (name)
            {
                case "mantis":
                    mantis = ReadMantis(reader);
                    break;
                case "exponent":
                    exponent = ReadExponent(reader);
                    break;
                default:
                    // Moves past a whole nested object or array; on a plain value it does nothing,
                    // as that token is already consumed.
                    reader.Skip();
                    break;
            }
        }

        // A member that is missing reads as 0, like any missing member of a record.
        return new HugeNumber { mantis = mantis ?? 0, exponent = exponent ?? 0 };
    }

    /// <summary>
    /// Whole numbers are accepted, so 2 reads as 2.0; a quoted "2" or an explicit null throws,
    /// unlike a missing member.
    /// </summary>
    private static double ReadMantis(JsonReader reader)
    {
        double m = reader.Value switch
        {
            double d when reader.TokenType == JsonToken.Float => d,
            decimal d when reader.TokenType == JsonToken.Float => (double)d,
            long l when reader.TokenType == JsonToken.Integer => l,
            int i when reader.TokenType == JsonToken.Integer => i,
            ulong u when reader.TokenType == JsonToken.Integer => u,
            BigInteger b when reader.TokenType == JsonToken.Integer => (double)b,
            _ => throw Error(reader, $"\"mantis\" must be a number, found {reader.TokenType}"),
        };
        // A 320-digit integer arrives as a BigInteger and becomes infinity in the cast, so the
        // check must follow the conversion.
        if (!double.IsFinite(m))
            throw Error(reader, $"\"mantis\" must be finite, found {m.ToString(CultureInfo.InvariantCulture)}");
        return m;
    }

    private static ulong ReadExponent(JsonReader reader)
    {
        if (reader.TokenType == JsonToken.Integer)
        {
            switch (reader.Value)
            {
                case long l when l >= 0:
                    return (ulong)l;
                case int i when i >= 0:
                    return (ulong)i;
                case ulong u:
                    return u;
                // The text reader gives a long up to 9223372036854775807 and a BigInteger beyond
                // it, so 9223372036854775808 is accepted here. -1, 18446744073709551616 and 2.0
                // match no case and reach the throw.
                case BigInteger b when b >= 0 && b <= ulong.MaxValue:
                    return (ulong)b;
            }
        }
        throw Error(reader, $"\"exponent\" must be a non-negative integer, found {reader.TokenType} {Convert.ToString(reader.Value, CultureInfo.InvariantCulture)}");
    }

    private static JsonSerializationException Error(JsonReader reader, string message)
    {
        var info = reader as IJsonLineInfo;
        // With line information, path and position go into the exception's properties; without it,
        // the path goes into the message.
        return info is { } li && li.HasLineInfo()
            ? new JsonSerializationException(message, reader.Path, li.LineNumber, li.LinePosition, null)
            : new JsonSerializationException($"{message} (path '{reader.Path}')");
    }
}
