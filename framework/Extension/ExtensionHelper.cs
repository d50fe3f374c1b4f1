using Zorvane.Core.Patterns.Creational;

namespace Framework.Core.Extension;

/// <summary>
/// Hosts the delayed actions' routines. It survives scene loads, so actions scheduled in one
/// level still fire after the next level or a retry has been loaded.
/// </summary>
public class ExtensionHelper : Singleton<ExtensionHelper>
{
}
