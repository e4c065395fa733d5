#!/usr/bin/env bash
# Builds the packages a player installs, for every system the game ships on, into artifacts/ (or $STARLIFT_ARTIFACTS):
#   starlift-VERSION-linux-x64.tar.gz, starlift_VERSION_amd64.deb, starlift-VERSION-win-x64.zip,
#   starlift-VERSION-osx-arm64.zip, starlift-VERSION-osx-x64.zip (each a Starlift.app bundle, unsigned).
# Usage: tools/package.sh [RID...]   (default: linux-x64 win-x64 osx-arm64 osx-x64)
# VERSION is the one <Version> in Directory.Build.props. Each build is self-contained (the .NET runtime is inside)
# and compiled ahead of time; it is not trimmed, since the JSON and SVG libraries find types by reflection.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)
out=${STARLIFT_ARTIFACTS:-$root/artifacts}
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64 osx-x64)

for rid in "${rids[@]}"; do
  case "$rid" in
    linux-x64|win-x64|osx-arm64|osx-x64) ;;
    *) echo "package.sh: unknown target '$rid'; use linux-x64, win-x64, osx-arm64 or osx-x64." >&2; exit 2 ;;
  esac
done
command -v dotnet >/dev/null 2>&1 || { echo "package.sh: 'dotnet' is not on PATH; install the .NET 10 SDK and run this again." >&2; exit 1; }
for tool in tar zip; do
  command -v "$tool" >/dev/null 2>&1 || { echo "package.sh: '$tool' is not on PATH; install it (apt-get install $tool) and run this again." >&2; exit 1; }
done
if [[ " ${rids[*]} " == *" linux-x64 "* ]] && ! command -v dpkg-deb >/dev/null 2>&1; then
  echo "package.sh: 'dpkg-deb' is needed for the .deb; install dpkg and run this again." >&2
  exit 1
fi

version=$(dotnet msbuild src/Kavo.App/Kavo.App.csproj -getProperty:Version)
work="$out/work"
rm -rf "$work"
mkdir -p "$work" "$out"

# One step per icon render, publish and package, numbered so a long run shows where it is.
total=$((1 + 2 * ${#rids[@]}))
[[ " ${rids[*]} " == *" linux-x64 "* ]] && total=$((total + 1))
step=0
built=()
say() { step=$((step + 1)); echo "[$step/$total] $*"; }

say "Icons: rendering content/icon/starlift.svg (PNG sizes, .ico, .icns)"
dotnet run --project tools/IconMaker -c Release -- content/icon/starlift.svg "$work/icons"

# The native libraries each system's build must carry: window and input, sound, drawing, text shaping.
natives() {
  case "$1" in
    linux-*) echo "libSDL2-2.0.so.0 libopenal.so libSkiaSharp.so libHarfBuzzSharp.so" ;;
    win-*) echo "SDL2.dll openal.dll libSkiaSharp.dll libHarfBuzzSharp.dll" ;;
    osx-*) echo "libSDL2-2.0.0.dylib libopenal.dylib libSkiaSharp.dylib libHarfBuzzSharp.dylib" ;;
  esac
}

publish() {
  local rid=$1 dir="$work/publish/$1"
  local windowed=false
  [[ "$rid" == win-* ]] && windowed=true
  say "Publish $rid: self-contained, ready to run"
  dotnet publish src/Kavo.App/Kavo.App.csproj -c Release -r "$rid" --self-contained true \
    -p:PublishReadyToRun=true -p:DebugType=none -p:StarliftIcon="$work/icons/starlift.ico" \
    -p:StarliftWindowed="$windowed" -o "$dir" -v quiet -nologo
  # Debug symbols of the native libraries are a third of the size and of no use to a player.
  find "$dir" -name '*.pdb' -delete
  for lib in $(natives "$rid"); do
    [ -f "$dir/$lib" ] || { echo "package.sh: the $rid build has no $lib; restore the native-asset packages for $rid." >&2; exit 1; }
  done
  [ -f "$dir/content/settings.json" ] || { echo "package.sh: the $rid build has no content folder." >&2; exit 1; }
}

linux_packages() {
  local dir="$work/publish/linux-x64" name="starlift-$version-linux-x64"
  say "Package linux-x64: $name.tar.gz"
  mkdir -p "$work/tar"
  cp -a "$dir" "$work/tar/$name"
  cp "$work/icons/png/256x256.png" "$work/tar/$name/starlift.png"
  tar -C "$work/tar" -czf "$out/$name.tar.gz" "$name"
  built+=("$name.tar.gz")

  local deb="$work/deb" file="starlift_${version}_amd64.deb"
  say "Package linux-x64: $file"
  mkdir -p "$deb/DEBIAN" "$deb/opt" "$deb/usr/games" "$deb/usr/share/applications" "$deb/usr/share/icons/hicolor/scalable/apps"
  cp -a "$dir" "$deb/opt/starlift"
  # The game finds its content from its real path, so a link on PATH is enough.
  ln -s /opt/starlift/starlift "$deb/usr/games/starlift"
  cp packaging/linux/starlift.desktop "$deb/usr/share/applications/starlift.desktop"
  for png in "$work"/icons/png/*.png; do
    local size
    size=$(basename "$png" .png)
    mkdir -p "$deb/usr/share/icons/hicolor/$size/apps"
    cp "$png" "$deb/usr/share/icons/hicolor/$size/apps/starlift.png"
  done
  cp content/icon/starlift.svg "$deb/usr/share/icons/hicolor/scalable/apps/starlift.svg"
  sed -e "s/@VERSION@/$version/" -e "s/@SIZE@/$(du -sk --exclude=DEBIAN "$deb" | cut -f1)/" \
    packaging/linux/control >"$deb/DEBIAN/control"
  find "$deb" -type d -exec chmod 0755 {} +
  dpkg-deb --root-owner-group -Zxz -z6 --build "$deb" "$out/$file" >/dev/null
  built+=("$file")
}

windows_package() {
  local dir="$work/publish/win-x64" name="starlift-$version-win-x64"
  say "Package win-x64: $name.zip"
  mkdir -p "$work/zip"
  cp -a "$dir" "$work/zip/$name"
  rm -f "$out/$name.zip"
  (cd "$work/zip" && zip -qr9 "$out/$name.zip" "$name")
  built+=("$name.zip")
}

# A macOS application bundle: the program and its libraries in Contents/MacOS, the content and icon in
# Contents/Resources, where the game looks for them.
mac_package() {
  local rid=$1 dir="$work/publish/$1" name="starlift-$version-$1"
  say "Package $rid: $name.zip (Starlift.app, unsigned)"
  local app="$work/mac-$rid/Starlift.app"
  mkdir -p "$app/Contents/MacOS" "$app/Contents/Resources"
  cp -a "$dir"/. "$app/Contents/MacOS/"
  mv "$app/Contents/MacOS/content" "$app/Contents/Resources/content"
  cp "$work/icons/starlift.icns" "$app/Contents/Resources/starlift.icns"
  sed -e "s/@VERSION@/$version/g" packaging/macos/Info.plist >"$app/Contents/Info.plist"
  printf 'APPL????' >"$app/Contents/PkgInfo"
  chmod 0755 "$app/Contents/MacOS/starlift"
  rm -f "$out/$name.zip"
  (cd "$work/mac-$rid" && zip -qry9 "$out/$name.zip" Starlift.app)
  built+=("$name.zip")
}

for rid in "${rids[@]}"; do
  publish "$rid"
  case "$rid" in
    linux-x64) linux_packages ;;
    win-x64) windows_package ;;
    osx-*) mac_package "$rid" ;;
  esac
done

[[ " ${rids[*]} " == *" linux-x64 "* ]] && { tools/package-server.sh "$out"; built+=("starlift-server_${version}_amd64.deb"); }
echo "Packages of Starlift $version in $out:"
for f in "${built[@]}"; do
  printf '  %-40s %s\n' "$f" "$(du -h "$out/$f" | cut -f1)"
done
