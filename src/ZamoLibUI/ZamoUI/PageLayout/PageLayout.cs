using Engine;
using ZamoUI.UIManager;

namespace ZamoUI.PageLayout;

/// <summary>Shows one page at a time out of a numbered set; the templates list the page to clone per index.</summary>
public class PageLayout : UIView
{
    [SerializeField] private List<PageTemplates> templates = [];

    public List<PageTemplates> Templates => templates;

    [Serializable]
    public sealed class PageTemplates
    {
        [SerializeField] private int index;
        [SerializeField] private Page? page;

        public PageTemplates()
        {
        }

        public PageTemplates(int index, Page page)
        {
            this.index = index;
            this.page = page;
        }

        public int Index => index;

        public Page? PageTemplate => page;
    }

    /// <summary>One page; made on its first show and kept, hidden, until the data changes.</summary>
    public class Page : UIView
    {
        public int Index { get; private set; }

        public void Initialize(int index)
        {
            Index = index;
            OnInitialize();
        }

        public void Show() => OnShow();

        public void Hide() => OnHide();

        protected virtual void OnInitialize()
        {
        }

        protected virtual void OnShow()
        {
        }

        protected virtual void OnHide()
        {
        }
    }
}
