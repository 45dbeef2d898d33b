-- The user agreement and the privacy policy: shown from the login screen's links and from the settings.

Docs = Docs or {}
Docs.panels = {}

local Names = { agreement = "AgreementPanel", privacy = "PrivacyPanel" }

-- docs: the always-shown holder of the two panels; links: the login screen's line with the two titles
function Docs.Bind(docs, links)
  for key, name in pairs(Names) do
    local panel = LuaHelper.FindChild(docs, name)
    Docs.panels[key] = panel
    if panel ~= nil then
      Ui.Click(panel, "Box/CloseBtn", function() Docs.Hide(key) end)
      Ui.Click(panel, "Box/OkBtn", function() Docs.Hide(key) end)
    end
  end
  if links ~= nil then
    Ui.Click(links, "AgreementLink", function() Docs.Open("agreement") end)
    Ui.Click(links, "PrivacyLink", function() Docs.Open("privacy") end)
  end
end

function Docs.Open(key)
  local panel = Docs.panels[key]
  if panel ~= nil then panel:SetActive(true) end
end

function Docs.Hide(key)
  local panel = Docs.panels[key]
  if panel ~= nil then panel:SetActive(false) end
end
