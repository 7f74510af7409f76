using System.Diagnostics.CodeAnalysis;

// Names the game's rules fix, kept as written.
[assembly: SuppressMessage("Naming", "CA1707", Justification = "A fixed name.", Scope = "type", Target = "~T:Twirlix.Game.Presentation.Feedback.Uni_Vibrate")]
[assembly: SuppressMessage("Naming", "CA1707", Justification = "A fixed name.", Scope = "member", Target = "~M:Twirlix.Game.Play.SpinnerControl.Skill_Double")]

// Operations the scene binds to controls and delayed calls as methods of their component, as the game's rules name them.
[assembly: SuppressMessage("Performance", "CA1822", Justification = "Bound as a component's operation.", Scope = "member", Target = "~M:Twirlix.Game.Play.GameController.EnableCG(Twirlix.Engine.UI.PanelGroup)")]
[assembly: SuppressMessage("Performance", "CA1822", Justification = "Bound as a component's operation.", Scope = "member", Target = "~M:Twirlix.Game.Play.GameController.DisableCG(Twirlix.Engine.UI.PanelGroup)")]
[assembly: SuppressMessage("Performance", "CA1822", Justification = "Bound as a component's operation.", Scope = "member", Target = "~M:Twirlix.Game.Play.GameController.CanSpinAfterSomeTime")]
[assembly: SuppressMessage("Performance", "CA1822", Justification = "Bound as a component's operation.", Scope = "member", Target = "~M:Twirlix.Game.Play.GameController.DisableSpinningAfterSomeTime")]
[assembly: SuppressMessage("Performance", "CA1822", Justification = "Bound as a component's operation.", Scope = "member", Target = "~M:Twirlix.Game.Progression.SpinnerShopManager.SetSkill(System.Int32,System.Int32)")]
