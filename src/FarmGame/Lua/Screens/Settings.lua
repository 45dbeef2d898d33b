-- The settings: sound and vibration (the audio service stores both), the two texts, a mail to us, and logging out, which asks
-- for a second tap so a slip of the finger does not end the session.

Settings = Settings or {}
Settings.logoutArmed = false

local ConfirmFor = 3
-- the farm's leaf green and grey
local On = Color(0.365, 0.682, 0.196, 1)
local Off = Color(0.71, 0.71, 0.71, 1)

function Settings.Bind(panels)
  Settings.root = LuaHelper.FindChild(panels, "SettingsPanel")
  local root = Settings.root
  Ui.Click(root, "Box/CloseBtn", Settings.Hide)
  Ui.Click(root, "Box/Sound/SoundSwitch", Settings.ToggleSound)
  Ui.Click(root, "Box/Vibration/VibrationSwitch", Settings.ToggleVibration)
  Ui.Click(root, "Box/AgreementBtn", function() Docs.Open("agreement") end)
  Ui.Click(root, "Box/PrivacyBtn", function() Docs.Open("privacy") end)
  Ui.Click(root, "Box/ContactBtn", Settings.Contact)
  Ui.Click(root, "Box/LogoutBtn", Settings.Logout)
end

function Settings.Open()
  if Settings.root == nil then return end
  Settings.Disarm()
  Settings.Refresh()
  Settings.root:SetActive(true)
end

function Settings.Hide()
  if Settings.root == nil then return end
  Settings.Disarm()
  Settings.root:SetActive(false)
end

local function ShowSwitch(path, on)
  Ui.Text(Settings.root, path .. "/Text", on and "开" or "关")
  local img = LuaHelper.ChildImage(Settings.root, path)
  if img ~= nil then img.color = on and On or Off end
end

function Settings.Refresh()
  if Settings.root == nil then return end
  ShowSwitch("Box/Sound/SoundSwitch", KLuaFunction.IsAudioOn())
  ShowSwitch("Box/Vibration/VibrationSwitch", KLuaFunction.IsVibrationOn())
  local id = Game.state.userId
  Ui.Text(Settings.root, "Box/UserTxt", id ~= nil and ("玩家编号 " .. tostring(id)) or "")
end

function Settings.ToggleSound()
  KLuaFunction.SetAudioOn(not KLuaFunction.IsAudioOn())
  Settings.Refresh()
end

function Settings.ToggleVibration()
  KLuaFunction.SetVibrationOn(not KLuaFunction.IsVibrationOn())
  Settings.Refresh()
end

-- a mail where the system has a mail program; the address (the server's) is copied too, for where it has none
function Settings.Contact()
  local address = KLuaFunction.ContactMailAddress
  if address == nil or address == "" then
    KLuaFunction.ShowTip("客服邮箱暂时没有设置，请稍后再试")
    return
  end
  KLuaFunction.ContactUsClick()
  KLuaFunction.CopySomething(address)
  KLuaFunction.ShowTip("客服邮箱已复制：" .. address)
end

-- back to the first tap, saying nothing: the panel opened or closed
function Settings.Disarm()
  Settings.logoutArmed = false
  Settings.armedBy = nil
  if Settings.root == nil then return end
  Ui.Text(Settings.root, "Box/LogoutHint", "")
  Ui.Text(Settings.root, "Box/LogoutBtn/Text", "退出登录")
end

local function ShowArmed(left)
  Ui.Text(Settings.root, "Box/LogoutHint", "再点一次退出登录（" .. tostring(left) .. "秒）")
  Ui.Text(Settings.root, "Box/LogoutBtn/Text", "确认退出")
end

-- the second tap came too late: said, so a late tap that arms again is not taken for one that did nothing
local function Expire()
  Settings.logoutArmed = false
  Settings.armedBy = nil
  Ui.Text(Settings.root, "Box/LogoutHint", "超时了，要退出请再点两次")
  Ui.Text(Settings.root, "Box/LogoutBtn/Text", "退出登录")
end

function Settings.Logout()
  if Settings.logoutArmed then
    Settings.Hide()
    Network.Logout()
    return
  end
  Settings.logoutArmed = true
  local armed = {}
  Settings.armedBy = armed
  ShowArmed(ConfirmFor)
  local function Tick(left)
    if Settings.armedBy ~= armed then return end
    if left <= 0 then Expire() return end
    ShowArmed(left)
    LuaHelper.After(1, function() Tick(left - 1) end)
  end
  LuaHelper.After(1, function() Tick(ConfirmFor - 1) end)
end
