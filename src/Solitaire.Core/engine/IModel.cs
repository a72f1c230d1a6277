using System.ComponentModel;

namespace Solitaire.Core.Engine;

/// <summary>
/// Marks a model object that announces its changes through <see cref="INotifyPropertyChanged.PropertyChanged"/>.
/// Observers treat the announced name as a hint and may refresh everything on any name.
/// </summary>
public interface IModel : INotifyPropertyChanged
{
}
