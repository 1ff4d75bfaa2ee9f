#!/usr/bin/env bash
# Makes the builds to download: self-contained Tarnway for Linux x64, Windows x64 and macOS arm64, each with the
# fonts, the icon and that platform's raylib library, and checks what each one holds.
#   bash tools/package.sh [OUT]      (OUT defaults to out/)
# Leaves OUT/tarnway-linux-x64.tar.gz, OUT/tarnway-windows-x64.zip and OUT/tarnway-macos-arm64.zip, and the
# unpacked folders beside them (OUT/linux-x64/tarnway, OUT/windows-x64/Tarnway, OUT/macos-arm64/Tarnway.app).
set -euo pipefail
cd "$(dirname "$0")/.."
out="$(realpath -m "${1:-out}")"
project=src/Tarnway.Desktop/Tarnway.Desktop.csproj
icon=src/Tarnway.Desktop/Assets/Icon/tarnway.png
rm -rf "$out"
mkdir -p "$out"

publish() { # RID FOLDER
  # English messages only, and no debug files: a player's download carries the game and nothing else.
  dotnet publish "$project" -c Release -r "$1" --self-contained true -o "$2" -v quiet -nologo \
    -p:SatelliteResourceLanguages=en -p:DebugType=none -p:DebugSymbols=false
}

need() { # FILE...
  local f
  for f in "$@"; do
    [ -e "$f" ] || { echo "package: $f is missing" >&2; exit 1; }
  done
}

fonts() { # FOLDER
  need "$1/Assets/Fonts/DejaVuSans.ttf" "$1/Assets/Fonts/DejaVuSans-Bold.ttf" "$1/Assets/Fonts/LICENSE-DejaVu.txt" "$1/Assets/Icon/tarnway.png"
}

# ---- Linux: a folder with the program, a desktop entry and its icon ----
linux="$out/linux-x64/tarnway"
publish linux-x64 "$linux"
cp "$icon" "$linux/tarnway.png"
cat > "$linux/tarnway.desktop" <<'ENTRY'
[Desktop Entry]
Type=Application
Name=Tarnway
GenericName=City bus driving game
Comment=Drive a city bus through ten career levels and free drives
Exec=Tarnway
Icon=tarnway
Terminal=false
Categories=Game;Simulation;
Keywords=bus;driving;city;
ENTRY
cat > "$linux/install-desktop-entry.sh" <<'INSTALL'
#!/bin/sh
# Adds Tarnway to the desktop's menu for this user, started from where this folder is now.
set -e
here="$(cd "$(dirname "$0")" && pwd)"
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
icons="${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps"
mkdir -p "$apps" "$icons"
cp "$here/tarnway.png" "$icons/tarnway.png"
sed "s|^Exec=.*|Exec=\"$here/Tarnway\"|" "$here/tarnway.desktop" > "$apps/tarnway.desktop"
echo "Tarnway is in the menu ($apps/tarnway.desktop)"
INSTALL
chmod +x "$linux/install-desktop-entry.sh" "$linux/Tarnway"
need "$linux/Tarnway" "$linux/libraylib.so" "$linux/tarnway.desktop" "$linux/tarnway.png"
fonts "$linux"
[ -x "$linux/Tarnway" ] || { echo "package: the Linux program is not executable" >&2; exit 1; }
tar -C "$out/linux-x64" -czf "$out/tarnway-linux-x64.tar.gz" tarnway

# ---- Windows: a folder with Tarnway.exe ----
windows="$out/windows-x64/Tarnway"
publish win-x64 "$windows"
need "$windows/Tarnway.exe" "$windows/raylib.dll"
fonts "$windows"
(cd "$out/windows-x64" && zip -qr "$out/tarnway-windows-x64.zip" Tarnway)

# ---- macOS: an application bundle (unsigned) ----
app="$out/macos-arm64/Tarnway.app"
publish osx-arm64 "$app/Contents/MacOS"
mkdir -p "$app/Contents/Resources"
# An .icns holding the 256-pixel PNG as it is (type ic08).
be32() { printf "\\x$(printf %02x $(($1 >> 24 & 255)))\\x$(printf %02x $(($1 >> 16 & 255)))\\x$(printf %02x $(($1 >> 8 & 255)))\\x$(printf %02x $(($1 & 255)))"; }
size=$(stat -c %s "$icon")
{ printf icns; be32 $((16 + size)); printf ic08; be32 $((8 + size)); cat "$icon"; } > "$app/Contents/Resources/tarnway.icns"
cat > "$app/Contents/Info.plist" <<'PLIST'
<?xml version="1.0" encoding="UTF-8"?>
<!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
<plist version="1.0">
<dict>
  <key>CFBundleName</key><string>Tarnway</string>
  <key>CFBundleDisplayName</key><string>Tarnway</string>
  <key>CFBundleIdentifier</key><string>com.velkor.tarnway</string>
  <key>CFBundleExecutable</key><string>Tarnway</string>
  <key>CFBundleIconFile</key><string>tarnway</string>
  <key>CFBundlePackageType</key><string>APPL</string>
  <key>CFBundleShortVersionString</key><string>1.0</string>
  <key>CFBundleVersion</key><string>1</string>
  <key>LSMinimumSystemVersion</key><string>12.0</string>
  <key>LSApplicationCategoryType</key><string>public.app-category.simulation-games</string>
  <key>NSHighResolutionCapable</key><true/>
</dict>
</plist>
PLIST
chmod +x "$app/Contents/MacOS/Tarnway"
need "$app/Contents/MacOS/Tarnway" "$app/Contents/MacOS/libraylib.dylib" "$app/Contents/Info.plist" "$app/Contents/Resources/tarnway.icns"
fonts "$app/Contents/MacOS"
(cd "$out/macos-arm64" && zip -qry "$out/tarnway-macos-arm64.zip" Tarnway.app)

for f in "$out"/tarnway-*; do echo "$(du -h "$f" | cut -f1)	$f"; done
