#!/usr/bin/env bash
# Builds the game server's Debian package, starlift-server_VERSION_amd64.deb, into artifacts/ (or $STARLIFT_ARTIFACTS,
# or the folder given): the self-contained server in /opt/starlift-server, its systemd unit, /etc/starlift-server/
# with a starting settings file, and the scripts that make its user. See docs/server.md ("Install as a service").
# Usage: tools/package-server.sh [OUT_DIR]
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)
out=${1:-${STARLIFT_ARTIFACTS:-$root/artifacts}}
for tool in dotnet dpkg-deb; do
  command -v "$tool" >/dev/null 2>&1 || { echo "package-server.sh: '$tool' is not on PATH; install it and run this again." >&2; exit 1; }
done
mkdir -p "$out"
out=$(cd "$out" && pwd)
version=$(dotnet msbuild src/Kavo.Server/Kavo.Server.csproj -getProperty:Version)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

echo "[1/2] Publish the server for linux-x64: self-contained"
dotnet publish src/Kavo.Server/Kavo.Server.csproj -c Release -r linux-x64 --self-contained true \
  -p:PublishReadyToRun=true -p:DebugType=none -o "$work/publish" -v quiet -nologo
[ -x "$work/publish/starlift-server" ] || { echo "package-server.sh: the publish made no starlift-server program." >&2; exit 1; }

file="starlift-server_${version}_amd64.deb"
echo "[2/2] Package: $file"
deb="$work/deb"
mkdir -p "$deb/DEBIAN" "$deb/opt" "$deb/lib/systemd/system" "$deb/etc/starlift-server" "$deb/usr/share/doc/starlift-server"
cp -a "$work/publish" "$deb/opt/starlift-server"
find "$deb/opt/starlift-server" -name '*.pdb' -delete
cp packaging/server/starlift-server.service "$deb/lib/systemd/system/starlift-server.service"
cp packaging/server/starlift-server.json "$deb/etc/starlift-server/starlift-server.json"
cp docs/server.md docs/dashboard.md "$deb/usr/share/doc/starlift-server/"
for script in postinst prerm postrm; do
  install -m 0755 "packaging/server/$script" "$deb/DEBIAN/$script"
done
install -m 0644 packaging/server/conffiles "$deb/DEBIAN/conffiles"
sed -e "s/@VERSION@/$version/" -e "s/@SIZE@/$(du -sk --exclude=DEBIAN "$deb" | cut -f1)/" \
  packaging/server/control >"$deb/DEBIAN/control"
find "$deb" -type d -exec chmod 0755 {} +
chmod 0644 "$deb/lib/systemd/system/starlift-server.service" "$deb/etc/starlift-server/starlift-server.json"
dpkg-deb --root-owner-group -Zxz -z6 --build "$deb" "$out/$file" >/dev/null
echo "Package of the Starlift server $version: $out/$file ($(du -h "$out/$file" | cut -f1))"
