using System.Text.Json.Serialization;

namespace Plumo.LocalBackend.Hosting;

// As it builds each endpoint the web stack asks its JSON options how to write an object (what a handler returns
// when it is not a result of its own). Every handler here returns a result that writes its own JSON, so object is
// the only type asked: a generated table answers it without the reflection-based resolver and its converters.
[JsonSerializable(typeof(object))]
internal sealed partial class WebJson : JsonSerializerContext;
