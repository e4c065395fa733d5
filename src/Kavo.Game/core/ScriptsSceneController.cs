using Kavo.Engine;

namespace Kavo.Core;

/// <summary>Keeps the start scene's holder, and the services on it, alive across every scene load.</summary>
public sealed class ScriptsSceneController : Component
{
    protected override void OnCreate() => GameObject.MarkPersistent();
}
