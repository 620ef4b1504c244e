using System.Text.Json;

namespace Zimbrelo.Engine;

/// <summary>A controller whose state the script line "dump" prints, under its class name; called once per dump.</summary>
public interface IInspectable
{
    /// <summary>Writes the fields of the controller's state (inside an object the dump opened).</summary>
    void Inspect(Utf8JsonWriter writer);
}
