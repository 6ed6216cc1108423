#!/usr/bin/env bash
# Publishes the game for players: a self-contained build per platform in dist/<rid>/ (the .NET runtime and the
# assets beside the executable, no SDK needed to run it). Cross-publishing works from any of the three.
#
#   tools/publish.sh                 linux-x64, win-x64 and osx-arm64
#   tools/publish.sh linux-x64 ...   only those
#
# The Linux build also gets foursides.desktop and install-desktop-entry.sh (puts the game in the desktop's menu).
set -euo pipefail
cd "$(dirname "$0")/.."

rids=("$@")
[ ${#rids[@]} -eq 0 ] && rids=(linux-x64 win-x64 osx-arm64)

for rid in "${rids[@]}"; do
  case "$rid" in
    linux-x64|linux-arm64|win-x64|win-arm64|osx-arm64|osx-x64) ;;
    *) echo "publish: unknown platform '$rid' (linux-x64, win-x64, osx-arm64, linux-arm64, win-arm64, osx-x64)" >&2; exit 2 ;;
  esac
  out="dist/$rid"
  rm -rf "$out"
  echo "publish: $rid -> $out"
  # FourSidesPlayerBuild names the executable FourSides (the project's own builds keep FourSides.App).
  dotnet publish app -c Release -r "$rid" --self-contained true -p:FourSidesPlayerBuild=true \
    -p:DebugType=none -p:GenerateDocumentationFile=false -o "$out" -v quiet -nologo
  cp app/assets/icon.png "$out/foursides.png"
  case "$rid" in
    linux-*)
      cat > "$out/foursides.desktop" <<'DESKTOP'
[Desktop Entry]
Type=Application
Name=FourSides
GenericName=Running game
Comment=Run along a tube and swipe your crowd to any of its four sides
Exec=FourSides
Icon=foursides
Terminal=false
Categories=Game;ArcadeGame;
DESKTOP
      cat > "$out/install-desktop-entry.sh" <<'INSTALL'
#!/usr/bin/env sh
# Adds FourSides to the desktop's application menu for this user, pointing at this folder.
set -e
here=$(cd "$(dirname "$0")" && pwd)
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
icons="${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps"
mkdir -p "$apps" "$icons"
cp "$here/foursides.png" "$icons/foursides.png"
sed -e "s|^Exec=.*|Exec=\"$here/FourSides\"|" -e "s|^Icon=.*|Icon=$icons/foursides.png|" "$here/foursides.desktop" > "$apps/foursides.desktop"
echo "FourSides is in the menu: $apps/foursides.desktop"
INSTALL
      chmod +x "$out/install-desktop-entry.sh" "$out/FourSides"
      ;;
  esac
done
echo "publish: done (${rids[*]})"
