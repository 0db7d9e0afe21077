using Roomcraft.Core.Entities;

namespace Roomcraft.Core.Systems;

/// <summary>One combination row: a pair of templates and what the pair becomes.</summary>
[Serializable]
public class IComboSetup
{
    public IEntity? interactee;
    public IEntity? interactor;

    /// <summary>The product; its template carries an <see cref="IObject"/>.</summary>
    public IEntity? preparedObj;
}
