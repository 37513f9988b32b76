namespace Glimra.Navigation;

/// <summary>A binding from a value source to the view, refreshed once per frame by its screen.</summary>
public interface IDataBinder
{
    void UpdateBindingData();
}
