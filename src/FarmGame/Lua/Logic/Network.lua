-- Requests the screens start; everything goes through the compiled facade.

Network = Network or {}

function Network.Logout()
  KLuaFunction.OutLogin()
end
